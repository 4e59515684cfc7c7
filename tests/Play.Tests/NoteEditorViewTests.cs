using Engine;
using Game.Notes;
using Game.Play;

namespace Play.Tests;

/// <summary>
/// What the level view's operations of the events compute on a loaded level: where a note or a marker stands, how
/// far a point is from it, which lane and which end of a hold is nearer, and moving, hiding, unlinking and removing
/// a lane's note.
/// </summary>
public class NoteEditorViewTests : PlayTestBase
{
    public NoteEditorViewTests() => Resources.root = RepoPaths.resources;

    static string At(int _ms) => (_ms / 60000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    (ClipEvent marker, Tap pair, Tap hold) Load()
    {
        gameplay.noteViews.Use(new GameObject("Notes").transform, "Meadow");
        LoadSong();
        Assert.True(LoadLevel(Level(At(1000) + "|-5", At(2000) + "|0&-1%0$0&-1%0", At(3000) + "|1&" + At(5000) + "$null")));
        var events = gameplay.tapDictionary.Values;
        return (events[0], (Tap)events[1], (Tap)events[2]);
    }

    [Fact]
    public void An_event_stands_at_its_timeline_point_and_its_lanes_at_their_notes()
    {
        var (marker, pair, _) = Load();
        float y = gameplay.EventWorldY(pair.pos);
        Assert.Equal(y, pair.XGlobalPosition(), 3);
        Assert.Equal(y, pair.topTap!.XGlobalPosition(pair.pos), 3);
        Assert.Equal(gameplay.EventWorldY(marker.pos), marker.XGlobalPosition(), 3);
        // A marker without its line stands on the track's middle.
        Assert.Equal(new Vector3(0f, marker.XGlobalPosition(), 0f), marker.GetRenderPosition(false, false));
        var top = pair.GetRenderPosition(true, false);
        var bottom = pair.GetRenderPosition(false, false);
        Assert.Equal((gameplay.LaneX(true), y), (top.x, top.y));
        Assert.Equal((gameplay.LaneX(false), y), (bottom.x, bottom.y));
        Assert.Equal(3f, marker.MinDist(new Vector3(5f, marker.XGlobalPosition() + 3f, 0f), out bool markerTop, out bool markerEnd), 3);
        Assert.False(markerTop || markerEnd);
        Assert.Equal(2f, pair.MinHorizontalEditorDist(new Vector3(9f, y - 2f, 0f), out _), 3);
    }

    public static TheoryData<float, bool, bool> Points => new()
    {
        // how far along the lanes' line from the top lane's note (in lane spacings), nearer lane top, hold end
        { 0.1f, true, false },
        { 0.9f, false, false },
        { 0.5f, false, false }, // a tie goes to the bottom lane
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_nearer_lane_is_found_and_a_tie_goes_to_the_bottom_lane(float _along, bool _top, bool _end)
    {
        var (_, pair, _) = Load();
        var top = pair.GetRenderPosition(true, false);
        var bottom = pair.GetRenderPosition(false, false);
        var point = Vector3.Lerp(top, bottom, _along);
        float d = pair.MinDist(point, out bool nearerTop, out bool end);
        Assert.Equal((_top, _end), (nearerTop, end));
        Assert.Equal(MathF.Min(Vector3.Distance(point, top), Vector3.Distance(point, bottom)), d, 3);
    }

    [Fact]
    public void A_point_nearer_a_holds_end_than_its_head_picks_the_end()
    {
        var (_, _, hold) = Load();
        var head = hold.GetRenderPosition(true, false);
        float endY = ((LongTap)hold.topTap!).XGlobalPosition(((LongTap)hold.topTap!).endPos);
        hold.MinDist(new Vector3(head.x, endY - 0.1f, 0f), out bool top, out bool end);
        Assert.True(top && end);
        hold.MinDist(head + new Vector3(0f, 0.1f, 0f), out _, out end);
        Assert.False(end);
    }

    [Fact]
    public void A_lane_note_is_moved_hidden_unlinked_or_removed_by_its_lane()
    {
        var (_, pair, _) = Load();
        var target = new Vector3(1f, 2f, 0f);
        pair.MoveRender(target, true, false);
        Assert.Equal(target, pair.GetRenderPosition(true, false));
        Assert.Equal(0f, pair.topTap!.DistanceTo(target + new Vector3(0f, 0f, 7f)), 3); // planar: depth does not count

        pair.HideTaps();
        Assert.False(pair.topTap.finalRenderer!.enabled);
        Assert.False(pair.bottomTap!.finalRenderer!.enabled);

        var bottom = pair.bottomTap;
        Assert.False(pair.Unlink(false, true)); // the top lane is left
        Assert.Null(pair.bottomTap);
        Assert.NotNull(bottom.basePoint); // unlinked, not destroyed
        Assert.True(pair.Remove(true, true));
        Assert.Null(pair.topTap);
        Assert.True(pair.Unlink(true, true));
    }
}
