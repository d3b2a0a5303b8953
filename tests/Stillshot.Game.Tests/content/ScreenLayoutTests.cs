using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>Panels that share a screen keep clear of each other: several features place widgets on the same cards.</summary>
public sealed class ScreenLayoutTests
{
    static CanvasRect RectOf(SceneObject root, string name) =>
        root.Transform.FindDeep(name)?.SceneObject.GetComponent<UiRect>()?.CanvasRect
        ?? throw new Xunit.Sdk.XunitException($"{name} has no rectangle under {root.Name}");

    static bool Overlap(CanvasRect a, CanvasRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    static bool Inside(CanvasRect inner, CanvasRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    static void Disjoint(SceneObject root, string[] names)
    {
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
                Assert.False(Overlap(RectOf(root, names[i]), RectOf(root, names[j])), $"{names[i]} overlaps {names[j]}");
    }

    [Fact]
    public void The_death_card_holds_its_scores_strip_and_buttons_without_overlap_and_the_rating_prompt_stands_beside()
    {
        using var run = new GameRun();
        var scene = run.Engine.Scenes.ActiveScene;
        var death = scene.Find("MenuDeath")!;
        string[] parts = { "Heading", "DeathCause", "ScoreCaption", "TopCaption", "Score", "TxtTopScore", MatchTimeline.StripName, "GoalText", ButtonNames.PlayAgainButton, ButtonNames.WatchReplayButton, ButtonNames.DeathMenuBackButton };
        Disjoint(death, parts);
        var card = RectOf(death, "DeathCard");
        foreach (var name in parts) Assert.True(Inside(RectOf(death, name), card), $"{name} leaves the death card");
        Assert.True(Inside(card, CanvasRect.Canvas));

        var rate = RectOf(scene.Find("RateAppPanel")!, "RateCard");
        Assert.False(Overlap(rate, card));
        Assert.True(Inside(rate, CanvasRect.Canvas));
    }

    [Fact]
    public void The_map_banner_keeps_clear_of_the_hud_plates_and_reloading()
    {
        using var run = new GameRun();
        var scene = run.Engine.Scenes.ActiveScene;
        var banner = run.Setup.SelectedMap!.GetComponent<MapDetails>()!.TextInstruction!.GetComponent<UiRect>()!.CanvasRect;
        var controls = scene.Find("Controls")!;
        foreach (var name in new[] { "StatusPlate", "ReloadPanel" })
            Assert.False(Overlap(banner, RectOf(controls, name)), $"the map banner overlaps {name}");
    }
}
