using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// A match's own replay holds only that match (from the scene load before it) and, played alone in a fresh engine,
/// repeats it exactly: the same kills and the hero dying at the same frame and game second, for the first match
/// of a session as for a later one, whose live session had played matches before it.
/// </summary>
public sealed class MatchReplayTests
{
    [Fact]
    public void The_first_and_third_matches_replayed_alone_repeat_their_kills_and_death()
    {
        using var rig = new ReplayRig();
        var kept = rig.RecordMatches(seed: 3, matches: 3, maxSeconds: 1500);
        Assert.Equal(3, kept.Count);

        foreach (int index in new[] { 0, 2 })
        {
            var match = kept[index];
            var replay = ReplayFile.FromBytes(ReplayFile.ToBytes(match.Replay), out var error);
            Assert.True(replay != null, error);
            Assert.Equal(1, replay.Markers.Count(m => m.Kind == MatchTimeline.StartMark));
            int recordedDeath = replay.Markers.Single(m => m.Kind == MatchTimeline.DeathMark).Frame;
            if (index > 0)
            {
                // Begun at the return to the menu: the session's clocks then, and a few seconds of menu before play.
                Assert.True(replay.ClocksAtStart.FrameCount > 0);
                Assert.True(replay.Markers.First().Frame < 80 * 10, $"the match starts {replay.Markers.First().Frame} frames in");
            }

            var (engine, player) = rig.Playback(replay);
            var timeline = engine.GetSystem<MatchTimeline>();
            int deathFrame = -1;
            timeline.Marked += kind => { if (kind == MatchTimeline.DeathMark) deathFrame = player.Frame; };
            while (player.Step()) { }

            var counters = engine.GetSystem<GameCounters>();
            Assert.Equal(1, counters.Matches);
            Assert.Equal(1, counters.Deaths);
            Assert.Equal(match.Kills, counters.Kills);
            Assert.Equal(match.SurvivalSeconds, Assert.Single(counters.SurvivalSeconds));
            // Marked while frame N runs, the frame counter still says N.
            Assert.Equal(recordedDeath, deathFrame);
            Assert.True(match.Kills > 0, $"match {index + 1} saw no kill");
        }
    }

    [Fact]
    public void A_match_on_a_players_own_map_replays_alone_on_that_map()
    {
        using var rig = new ReplayRig();
        var kept = rig.RecordMatches(seed: 3, matches: 2, maxSeconds: 1500, prepare: folder =>
        {
            var map = System.Text.Json.Nodes.JsonNode.Parse(MapFiles.Write(ContentData.Maps[1]))!.AsObject();
            (map["id"], map["name"], map["default"]) = ("my-sandpit", "SANDPIT", false);
            map["soldiers"]!["maxAlive"] = 2;
            Directory.CreateDirectory(Path.Combine(folder, MapFiles.FolderName));
            File.WriteAllText(Path.Combine(folder, MapFiles.FolderName, "sandpit.json"), map.ToJsonString());
            File.WriteAllText(Path.Combine(folder, SettingsFile.FileName), """{"CurrentSelectedID": "001", "CurrentSelectedMapId": "my-sandpit", "UnlocksPlayer": [], "UnlocksMap": [], "IsFirst": false}""");
        });
        Assert.Equal(2, kept.Count);
        Assert.All(kept, k => Assert.True(k.Replay.StartFiles.ContainsKey(ReplayMaps.Entry)));

        foreach (var match in kept)
        {
            var replay = ReplayFile.FromBytes(ReplayFile.ToBytes(match.Replay), out var error);
            Assert.True(replay != null, error);
            Assert.Null(ReplayMaps.Refusal(replay));
            var (engine, player) = rig.Playback(replay);
            string? played = null;
            engine.GetSystem<MatchTimeline>().Marked += kind => { if (kind == MatchTimeline.StartMark) played = GameValues.Of(engine).SelectedMapID; };
            while (player.Step()) { }
            Assert.Equal("my-sandpit", played);
            var counters = engine.GetSystem<GameCounters>();
            Assert.Equal(match.Kills, counters.Kills);
            Assert.Equal(match.SurvivalSeconds, Assert.Single(counters.SurvivalSeconds));
            // The map came from the playback's own folder, never from the player's.
            Assert.StartsWith(engine.App.DataFolder, PlayerMaps.FolderOf(engine.App));
        }
    }
}
