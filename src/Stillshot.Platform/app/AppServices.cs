namespace Stillshot.Platform;

/// <summary>Application services a host provides to the game: data folder, files, URLs, quality levels, ads.</summary>
public sealed class AppServices
{
}
