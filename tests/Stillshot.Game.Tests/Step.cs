namespace Stillshot.Game.Tests;

/// <summary>A long flow test's named steps: a failure inside one says which step broke, with the assertion's own words.</summary>
public static class Step
{
    public static void Run(string name, Action body)
    {
        try { body(); }
        catch (Exception e) when (e is not StepFailedException) { throw new StepFailedException(name, e); }
    }
}

public sealed class StepFailedException(string step, Exception inner) : Exception($"step \"{step}\" failed: {inner.Message}", inner);
