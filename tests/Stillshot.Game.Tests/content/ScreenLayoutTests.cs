/*
 * Compares the canvas rectangles of named widgets, looked up by RectOf, to prove that they neither
 * collide nor leave their card. The death card test repeats this for each text scale on offer and
 * also estimates whether the legend's words fit their boxes. The rectangles are read without
 * killing the hero, so the layout is measured and not the visibility.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>Panels that share a screen keep clear of each other: several features place widgets on the same cards.</summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// A missing object or rectangle throws with its name, so a renamed widget fails the test
    /// instead of dropping out of the comparison.
    /// </summary>
    static CanvasRect RectOf(SceneObject root, string name) =>
        root.Transform.FindDeep(name)?.SceneObject.GetComponent<UiRect>()?.CanvasRect
        ?? throw new Xunit.Sdk.XunitException($"{name} has no rectangle under {root.Name}");

    /// <summary>
    /// Strict comparisons let neighbours share an edge: a rectangle ending at 100 and one starting
    /// at 100 do not overlap.
    /// </summary>
    static bool Overlap(CanvasRect a, CanvasRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Edges may coincide here, so a widget that fills its container exactly still counts as
    /// inside.
    /// </summary>
    static bool Inside(CanvasRect inner, CanvasRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    static void Disjoint(SceneObject root, string[] names)
    {
        // Starting j after i visits each pair once and never compares a widget with itself; 13
        // names make 78 pairs.
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
                Assert.False(Overlap(RectOf(root, names[i]), RectOf(root, names[j])), $"{names[i]} overlaps {names[j]}");
    }

    [Theory]
    [MemberData(nameof(UiScaleChoices))]
    public void The_death_card_holds_its_scores_strip_legend_and_buttons_without_overlap_and_the_rating_prompt_stands_beside(int uiScale)
    {
        using var run = new GameRun();
        // The choices are percentages, so 125 becomes 1.25. Frames are run afterwards, before any
        // rectangle is read.
        run.Engine.Ui.TextScale = uiScale / 100f;
        run.Host.Frames(2);
        var scene = run.Engine.Scenes.ActiveScene;
        var death = scene.Find("MenuDeath")!;
        string[] parts = ["Heading", "DeathCause", "ScoreCaption", "TopCaption", "Score", "TxtTopScore", MatchTimeline.StripName, MatchTimeline.LegendName, "GoalText", ButtonNames.PlayAgainButton, ButtonNames.WatchReplayButton, ButtonNames.KillCamButton, ButtonNames.DeathMenuBackButton];
        Disjoint(death, parts);
        var card = RectOf(death, "DeathCard");
        foreach (var name in parts) Assert.True(Inside(RectOf(death, name), card), $"{name} leaves the death card");
        Assert.True(Inside(card, CanvasRect.Canvas));

        // Each word of the legend and its mark keep inside the legend's line and clear of each other, and the word
        // has room to be drawn at the chosen scale (the UI font's capitals run at most three quarters of the size wide).
        var legend = RectOf(death, MatchTimeline.LegendName);
        // A legend entry is two objects, the word and a mark named after it with the suffix Mark;
        // both must exist under the death card.
        var legendParts = MatchTimeline.LegendLabels.SelectMany(n => new[] { n, n + "Mark" }).ToArray();
        Disjoint(death, legendParts);
        foreach (var name in legendParts) Assert.True(Inside(RectOf(death, name), legend), $"{name} leaves the legend's line");
        foreach (var name in MatchTimeline.LegendLabels)
        {
            var label = death.Transform.FindDeep(name)!.SceneObject.GetComponent<UiLabel>()!;
            float size = label.FontSize * run.Engine.Ui.TextScale, box = RectOf(death, name).Width;
            // Estimates the width from the letter count: 5 letters at a scaled size of 20 with a
            // GlyphRoom of 0.75 would need 75 units.
            Assert.True(label.Text.Length * size * MatchTimeline.GlyphRoom <= box, $"{label.Text} at {uiScale}% needs more than its {box} units");
            Assert.True(size <= RectOf(death, name).Height, $"{label.Text} at {uiScale}% is taller than its line");
        }

        var rate = RectOf(scene.Find("RateAppPanel")!, "RateCard");
        Assert.False(Overlap(rate, card));
        Assert.True(Inside(rate, CanvasRect.Canvas));
    }

    public static TheoryData<int> UiScaleChoices() => [.. UiScales.All];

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
