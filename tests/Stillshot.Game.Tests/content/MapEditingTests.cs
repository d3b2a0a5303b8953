/*
 * Checks the map editor's model without its screen: saving, undo and redo, and the walkability
 * check. Maps are compared by the text MapFiles.Write gives for them, so any difference in a
 * written member fails the comparison. MapEditing owns the map being changed and its history,
 * while Check builds that map in an engine and returns the problems found as lines for the player.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class MapEditingTests
{
    [Fact]
    public void A_map_round_trips_through_the_editors_save_unchanged()
    {
        var app = new AppServices();
        foreach (var shipped in ContentData.Maps)
        {
            // Works on a copy because the shipped maps are shared by other tests, and this one is
            // renamed before it is saved.
            var map = MapEditing.Copy(shipped);
            // The prefix takes three characters, so the old name is cut to three below the limit.
            // With a limit of 20, an 18-letter name keeps 17 letters and comes out at exactly 20.
            map.Name = "MY " + shipped.Name[..Math.Min(shipped.Name.Length, MapCheck.MaxNameLength - 3)];
            Assert.True(MapSaving.Save(app, map, out var path, out var why), why);
            Assert.Equal(Path.Combine(app.DataFolder, "maps", MapFiles.FileNameFor(map.Name)), path);
            Assert.True(MapFiles.TryLoad(app.Files, path, out var again, out var line), line);
            Assert.Equal(File.ReadAllText(path), MapFiles.Write(again));
            // Everything but the name and id is the shipped map's own.
            again.Name = shipped.Name;
            again.Id = shipped.Id;
            Assert.Equal(MapFiles.Write(shipped), MapFiles.Write(again));
        }
    }

    [Fact]
    public void Undo_and_redo_restore_every_step_exactly()
    {
        var edit = new MapEditing(MapEditing.NewMap());
        // Entry 0 is the untouched map and entry i the map after i steps, so the eleven steps
        // below leave twelve entries.
        var seen = new List<string> { MapFiles.Write(edit.Map) };
        void Step(Action change) { change(); seen.Add(MapFiles.Write(edit.Map)); }
        Step(() => edit.Place(EditTool.Block, new Vector2(3.2f, -4.9f)));
        Step(() => edit.TurnSelected(2));
        Step(() => edit.ResizeSelected(3, along: true));
        // Remember records the state before the move, and the pair must add one undo entry: with
        // none or two, the walk back below would no longer match the list.
        Step(() => { edit.Remember(); edit.MoveSelectedTo(new Vector2(-7.3f, 2.6f)); });
        Step(() => edit.Place(EditTool.Barrel, new Vector2(1, 1)));
        Step(() => edit.ResizeSelected(2));
        Step(() => edit.Place(EditTool.Spawn, new Vector2(10, 10)));
        Step(() => edit.DeleteSelected());
        Step(() => edit.NextStyle());
        Step(() => edit.ResizeArena(2, -1));
        Step(() => edit.Rename("YARD TWO"));
        // Positions snap to the half-unit grid: -7.3 becomes -7.5 and 2.6 becomes 2.5. The two
        // turn steps come to 30 degrees.
        Assert.Equal(new Vector3(-7.5f, 0.7f, 2.5f), edit.Map.Cover[0].At);
        Assert.Equal(30f, edit.Map.Cover[0].Turn);

        // Begins at the entry before the last, since the last one is the map as it stands now.
        for (int i = seen.Count - 2; i >= 0; i--)
        {
            Assert.True(edit.Undo());
            Assert.Equal(seen[i], MapFiles.Write(edit.Map));
        }
        Assert.False(edit.Undo());
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(edit.Redo());
            Assert.Equal(seen[i], MapFiles.Write(edit.Map));
        }
        Assert.False(edit.Redo());
        // A new change after an undo forgets what could be redone.
        edit.Undo();
        edit.Place(EditTool.Crate, Vector2.Zero);
        Assert.False(edit.CanRedo);
    }

    [Fact]
    public void A_walled_in_spawn_point_is_flagged_and_an_open_map_is_not()
    {
        var edit = new MapEditing(MapEditing.NewMap());
        Assert.Empty(Check(edit.Map));

        // Two long blocks pen the first spawn point (-16.5, -16.5) into its corner.
        edit.Place(EditTool.Block, new Vector2(-13, -16.5f));
        // This block is stretched in z and the next one in x, so the two close both ways out of
        // the corner.
        edit.ResizeSelected(10, along: true);
        edit.Place(EditTool.Block, new Vector2(-16.5f, -13));
        edit.ResizeSelected(10);
        Assert.Equal(new[] { "SPAWN 1 CANNOT WALK TO THE HERO" }, Check(edit.Map));

        // Takes back only the last change, the second block's lengthening. Both blocks are still
        // there, but the shorter one leaves a way out.
        edit.Undo();
        Assert.Empty(Check(edit.Map));
        // A spawn point placed inside a block is refused by the file's bounds too.
        edit.Place(EditTool.Spawn, new Vector2(-13, -16.5f));
        // The walk check counts spawn points from 1, the bounds check from 0: SPAWNS[4] is the
        // fifth point, the one just placed. It lies at the centre of the first block.
        Assert.Contains(Check(edit.Map), p => p.StartsWith("SPAWNS[4]", StringComparison.Ordinal));
    }

    static List<string> Check(MapFile map)
    {
        // A new engine for each check, so colliders from an earlier build cannot stand in this
        // map's way.
        var host = new HeadlessHost();
        var root = MapBuilder.Build(host.Engine, map);
        root.SetActive(true);
        return MapWalkCheck.Problems(host.Engine, map, root);
    }
}
