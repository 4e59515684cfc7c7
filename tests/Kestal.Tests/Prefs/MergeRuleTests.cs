/*
 * Feeds local and cloud values to Merge for the number, boolean and text cells and checks the
 * merged value together with the dirty flag. Prepare registers a cell and puts it in its starting
 * state, the test calls Merge, and a flag left on means the cloud still has to receive the cell's
 * value. Incremental rules have tests of their own, because there a cell holds a synced base and a
 * local increment. The cell kinds do not treat a rule alike, so a change for one kind should be
 * checked against its own table.
 */
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Save;
using M = Kestal.Prefs.Pref.MergeType;
using S = Kestal.Save.SaveCentral.SyncState;

namespace Kestal.Tests.Prefs;

/// <summary>One table of cases per cell kind: local value, cloud value, counters' verdict, flags -> merged value and flag.</summary>
public sealed class MergeRuleTests : KestalTestBase
{
    public MergeRuleTests() => InitRegistry();

    /// <summary>
    /// An unwritten cell holds the default but has nothing stored, and Local rules tell that apart
    /// from a written default. The flag is set last because writing a value changes it.
    /// </summary>
    static T Prepare<T>(T cell, Action<T> write, bool written, bool dirtyBefore) where T : Pref
    {
        Assert.True(SaveCentral.RegisterPref(cell));
        if (written)
            write(cell);
        cell.SetDirty(dirtyBefore, false);
        return cell;
    }

    /// <summary>
    /// The signed rules are the least obvious. BoatLower takes the smaller value, 5 against 3
    /// giving 3, but -1 loses to 3. Under Tutorial -1 wins from either side, otherwise the greater
    /// value does. AbosuleGreater compares sizes without sign and prefers the positive on a tie, so
    /// 3 against -3 gives 3; int.MinValue, whose absolute value does not fit an int, must still
    /// count as the largest. AbsoluteGreaterCat turns 0 against -5 into -1, which neither side
    /// held, so it is flagged.
    /// </summary>
    public static TheoryData<M, int?, int, S, bool, bool, bool, int, bool> IntCases => new()
    {
        // rule, local (null: never written), cloud, state, first merge, dirty before, override -> value, dirty after
        { M.Greater, 3, 5, S.Same, false, true, false, 5, false },
        { M.Greater, 5, 3, S.Same, false, false, false, 5, true },
        { M.Greater, 5, 3, S.Same, false, true, true, 3, false },
        { M.Lower, 3, 5, S.Server, false, false, false, 3, true },
        { M.Lower, 5, 3, S.Server, false, true, false, 3, false },
        { M.Local, null, 5, S.Server, false, false, false, 5, false },
        { M.Local, 2, 5, S.Server, false, false, false, 2, true },
        { M.SpecialUnlock, -1, 1, S.Same, false, false, false, 1, false },
        { M.SpecialUnlock, 0, 1, S.Same, false, false, false, 0, true },
        { M.SpecialUnlock, 2, 5, S.Same, false, false, false, 5, false },
        { M.SpecialUnlock, -1, -3, S.Same, false, false, false, -3, false },
        { M.SpecialUnlock, 4, -3, S.Same, false, false, false, 4, true },
        { M.Server, 3, 9, S.Local, false, true, false, 9, false },
        { M.UploadChanges, 3, 9, S.Same, false, true, false, 3, true },
        { M.UploadChanges, 3, 9, S.Same, false, false, false, 9, false },
        { M.UploadChangesFirst, 3, 9, S.Same, true, false, false, 9, false },
        { M.UploadChangesFirst, 3, 9, S.Same, false, false, false, 3, true },
        { M.UploadChangesFirst, 3, 9, S.Same, true, true, false, 3, true },
        { M.BoatLower, 5, 3, S.Same, false, false, false, 3, false },
        { M.BoatLower, -1, 3, S.Same, false, false, false, 3, false },
        { M.BoatLower, 5, -1, S.Same, false, false, false, 5, true },
        { M.BoatLower, -2, -5, S.Same, false, false, false, -5, false },
        { M.Tutorial, 4, -1, S.Same, false, false, false, -1, false },
        { M.Tutorial, 4, 6, S.Same, false, false, false, 6, false },
        { M.Tutorial, -1, 6, S.Same, false, false, false, -1, true },
        { M.PriorityServer, 3, 9, S.Server, false, false, false, 9, false },
        { M.PriorityServer, 3, 9, S.Same, false, false, false, 3, true },
        { M.PriorityServer, 9, 9, S.Local, false, true, false, 9, false },
        { M.AbosuleGreater, 3, -3, S.Same, false, false, false, 3, true },
        { M.AbosuleGreater, -3, -5, S.Same, false, false, false, -5, false },
        { M.AbosuleGreater, -3, 3, S.Same, false, false, false, 3, false },
        { M.AbosuleGreater, 2, int.MinValue, S.Same, false, false, false, int.MinValue, false },
        { M.AbsoluteGreaterCat, 0, -5, S.Same, false, false, false, -1, true },
        { M.AbsoluteGreaterCat, 1, -1, S.Same, false, false, false, 1, true },
        { M.NoCloud, 3, 9, S.Server, false, true, false, 3, false },
        { M.Server, 3, 9, S.Same, false, false, true, 9, false },
    };

    /// <summary>
    /// Some rules depend on more than the two values. UploadChanges keeps the local value just when
    /// it was dirty. UploadChangesFirst gives way to the cloud on a first merge of a clean cell and
    /// keeps the local value otherwise. PriorityServer takes the cloud's 9 in state Server but
    /// keeps 3 in state Same, and equal values end clean. The override flag takes the cloud's value
    /// whatever the rule says, as with Greater, 5 against 3 giving 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(IntCases))]
    public void PrefInt_MergesByItsRule(M rule, int? local, int cloud, S state, bool first, bool dirtyBefore, bool overrideAll, int value, bool dirty)
    {
        var cell = Prepare(new PrefInt("c", rule, 0, false, null), c => c.SetValue(local ?? 0), local.HasValue, dirtyBefore);

        // The cloud value is passed as a boxed long although the cell holds an int, so Merge has
        // to convert it.
        cell.Merge((long)cloud, state, first, overrideAll);
        SaveCentral.Save();

        Assert.Equal(value, cell.content);
        Assert.Equal(dirty, cell.GetDirty());
        // The merge must also last: after a restart on the same files, a new cell has to read the
        // same value and flag from the store.
        Restart();
        InitRegistry();
        var reread = new PrefInt("c", rule, 0, false, null);
        Assert.Equal(value, reread.content);
        Assert.Equal(dirty, reread.GetDirty());
    }

    [Fact]
    public void PrefInt_Incremental_KeepsASyncedBasePlusTheLocalIncrement()
    {
        var cell = new PrefInt("plays", M.Incremental, 0, true, null);
        cell.m_base = 10;
        cell.SetValue(13);
        // SetValue takes the total and stores what lies above the base: 13 - 10 = 3.
        Assert.Equal(3, cell.m_content);

        cell.UploadReq(new Dictionary<string, object?>(), "", false);
        // Moves the increment sent by UploadReq into the base, so 10 + 3 becomes a base of 13 with
        // nothing left to send. It has to follow UploadReq.
        cell.ConfirmUpload();
        Assert.Equal((13, 0, 13), (cell.m_base, cell.m_content, cell.content));
        Assert.False(cell.GetDirty());

        // In state Local the cloud's 20 is ignored and the cell is flagged, so that its 13 goes
        // up.
        cell.Merge(20L, S.Local, false, false);
        Assert.Equal(13, cell.content);
        Assert.True(cell.GetDirty());

        // In state Server the base becomes 20, and since there is no increment the cell ends
        // clean.
        cell.Merge(20L, S.Server, false, false);
        Assert.Equal(20, cell.content);
        Assert.False(cell.GetDirty());

        cell.SetValue(22);
        // The increment of 2 is kept, while a negative base from the cloud is replaced by 0,
        // leaving a total of 2.
        cell.Merge(-4L, S.Same, false, false);
        Assert.Equal((0, 2), (cell.m_base, cell.content));

        Restart();
        InitRegistry();
        var reread = new PrefInt("plays", M.Incremental, 0, false, null);
        // Base and increment are stored separately, so both come back after the restart.
        Assert.Equal((0, 2), (reread.m_base, reread.content));
    }

    /// <summary>
    /// If one side is positive, both end positive: content -2 with cloud 5 gives base 5 and
    /// increment 2, and 4 with -3 gives base 3 and increment 4. Two negatives keep their signs. In
    /// state Local the base stays as it was. The flag follows the increment, so an increment of 0
    /// ends clean.
    /// </summary>
    [Theory]
    [InlineData(-2, 0, 5, S.Server, 5, 2, true)]
    [InlineData(4, 0, -3, S.Same, 3, 4, true)]
    [InlineData(-2, 0, -6, S.Same, -6, -2, true)]
    [InlineData(-2, 0, -6, S.Local, 0, -2, true)]
    [InlineData(1, 2, 3, S.Same, 3, 1, true)]
    [InlineData(0, 2, 3, S.Server, 3, 0, false)]
    public void PrefInt_IncrementalBoth_TurnsSignsPositiveAndTakesTheBase(int content, int baseValue, int cloud, S state, int newBase, int newContent, bool dirty)
    {
        var cell = new PrefInt("state", M.IncrementalBoth, 0, true, null);
        cell.m_base = baseValue;
        // SetValue expects the total, so the base is added to leave exactly the wanted increment:
        // 1 + 2 = 3 over a base of 2 leaves 1.
        cell.SetValue(content + baseValue);

        cell.Merge((long)cloud, state, false, false);

        Assert.Equal((newBase, newContent), (cell.m_base, cell.m_content));
        Assert.Equal(dirty, cell.GetDirty());
    }

    /// <summary>
    /// Not a copy of the int rules. BoatLower gives 5 for 3 against 5 and keeps -2 against -5, and
    /// Tutorial keeps the local 7 against 9. Incremental adds the local 4 to the cloud's 10 in
    /// state Same, giving 14, but stays at 4 in state Local.
    /// </summary>
    public static TheoryData<M, long?, long, S, bool, long, bool> LongCases => new()
    {
        { M.Greater, 3, 5, S.Same, false, 5, false },
        { M.Lower, 3, 5, S.Same, false, 3, true },
        { M.Local, null, 5, S.Server, false, 5, false },
        { M.Local, 4, 5, S.Server, false, 4, true },
        { M.Server, 4, 5, S.Local, false, 5, false },
        { M.UploadChanges, 4, 5, S.Same, true, 4, true },
        { M.BoatLower, 5, 3, S.Same, false, 3, false },
        { M.BoatLower, 3, 5, S.Same, false, 5, false },
        { M.BoatLower, -2, -5, S.Same, false, -2, true },
        { M.BoatLower, -1, 7, S.Same, false, 7, false },
        { M.BoatLower, 7, -1, S.Same, false, 7, true },
        { M.Tutorial, 7, 9, S.Same, false, 7, true },
        { M.Incremental, 4, 10, S.Same, false, 14, true },
        { M.Incremental, 4, 10, S.Local, false, 4, true },
    };

    [Theory]
    [MemberData(nameof(LongCases))]
    public void PrefLong_MergesByItsRule(M rule, long? local, long cloud, S state, bool dirtyBefore, long value, bool dirty)
    {
        // A null local value leaves the cell unwritten, which is why Local then accepts the
        // cloud's 5 but keeps a written 4.
        var cell = Prepare(new PrefLong("t", rule, 0, false, null), c => c.SetValue(local ?? 0), local.HasValue, dirtyBefore);
        cell.Merge(cloud, state, false, false);
        Assert.Equal(value, cell.content);
        Assert.Equal(dirty, cell.GetDirty());
    }

    /// <summary>
    /// The cloud column is an object because a number may arrive as a double or, when whole, as a
    /// long such as 2L. The values are multiples of a half, which a float holds exactly, so they
    /// can be compared for equality.
    /// </summary>
    public static TheoryData<M, float?, object, bool, bool, float, bool> FloatCases => new()
    {
        { M.Greater, 1.5f, 2.5, false, false, 2.5f, false },
        { M.Greater, 3.5f, 2L, false, false, 3.5f, true },
        { M.Local, null, 2.5, false, false, 2.5f, false },
        { M.Server, 1.5f, 2.5, true, false, 2.5f, false },
        { M.UploadChanges, 1.5f, 2.5, true, false, 1.5f, true },
        { M.Lower, 1.5f, 0.5, false, false, 1.5f, true },
        { M.Lower, 1.5f, 0.5, false, true, 0.5f, false },
        { M.Incremental, 1.5f, 2.0, false, false, 3.5f, true },
    };

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void PrefFloat_MergesByItsRule(M rule, float? local, object cloud, bool dirtyBefore, bool overrideAll, float value, bool dirty)
    {
        var cell = Prepare(new PrefFloat("f", rule, 0f, false, null), c => c.SetValue(local ?? 0f), local.HasValue, dirtyBefore);
        cell.Merge(cloud, S.Same, false, overrideAll);
        Assert.Equal(value, cell.content);
        Assert.Equal(dirty, cell.GetDirty());
    }

    /// <summary>
    /// With false below true, Greater acts as "or" and Lower as "and". The flag is on where the
    /// result differs from the cloud's value.
    /// </summary>
    public static TheoryData<M, bool?, bool, bool, bool, bool> BoolCases => new()
    {
        { M.Greater, false, true, false, true, false },
        { M.Greater, true, false, false, true, true },
        { M.Lower, true, false, false, false, false },
        { M.Lower, false, true, false, false, true },
        { M.Local, null, true, false, true, false },
        { M.Local, false, true, false, false, true },
        { M.Server, false, true, false, true, false },
        { M.Tutorial, false, true, false, false, true },
        { M.Lower, false, true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(BoolCases))]
    public void PrefBool_MergesByItsRule(M rule, bool? local, bool cloud, bool overrideAll, bool value, bool dirty)
    {
        var cell = Prepare(new PrefBool("b", rule, false, false, null), c => c.SetValue(local ?? false), local.HasValue, false);
        // A null local value is not equal to false, so the unwritten case skips this and stays
        // unwritten.
        if (local == false)
        {
            // Written as false explicitly: the store holds a value although it equals the default.
            SecurePlayerPrefsWrite(cell);
        }
        cell.Merge(cloud, S.Same, false, overrideAll);
        Assert.Equal(value, cell.content);
        Assert.Equal(dirty, cell.GetDirty());
    }

    /// <summary>
    /// The cell starts out as false, so it passes through true to make the final false a real
    /// change. Both writes touch the flag, so it is cleared again to match the clean start the
    /// table assumes.
    /// </summary>
    static void SecurePlayerPrefsWrite(PrefBool cell)
    {
        cell.SetValue(true);
        cell.SetValue(false);
        cell.SetDirty(false, false);
    }

    /// <summary>
    /// Cloud text is URL-decoded, so "a%20b+c" becomes "a b c". Greater has no ordering here and
    /// takes the cloud's text even over a dirty cell. Local keeps an unwritten cell's empty text
    /// and flags it, where the number and boolean cells would accept the cloud's value. Equal texts
    /// end clean even if the cell was dirty before.
    /// </summary>
    public static TheoryData<M, string?, string, bool, bool, string, bool> StringCases => new()
    {
        { M.Server, "a", "b", false, false, "b", false },
        { M.Greater, "a", "b", true, false, "b", false },
        { M.Server, "a", "a%20b+c", false, false, "a b c", false },
        { M.Local, null, "b", false, false, "", true },
        { M.Local, "a", "b", true, false, "a", true },
        { M.Local, "b", "b", true, false, "b", false },
        { M.UploadChanges, "a", "b", true, false, "a", true },
        { M.UploadChanges, "a", "b", false, false, "b", false },
        { M.Local, "a", "b", true, true, "b", false },
    };

    [Theory]
    [MemberData(nameof(StringCases))]
    public void PrefString_MergesByItsRule_WithoutLosingAnUnsentEdit(M rule, string? local, string cloud, bool dirtyBefore, bool overrideAll, string value, bool dirty)
    {
        var cell = Prepare(new PrefString("s", rule, "", false, null), c => c.SetValue(local), local is not null, dirtyBefore);
        cell.Merge(cloud, S.Same, false, overrideAll);
        Assert.Equal(value, cell.content);
        Assert.Equal(dirty, cell.GetDirty());
    }

    [Fact]
    public void ACloudValueOfTheWrongForm_IsLogged_AndTheLocalValueKeptForUpload()
    {
        var cell = new PrefInt("coins", M.Server, 0, false, null);
        cell.SetValue(40);
        // Cleared first, so the flag checked at the end can come from nothing but the failed
        // merge.
        cell.SetDirty(false, false);

        // Under the Server rule a readable value would replace the local one. This text is no
        // number, so the 40 stays and is flagged, and the next upload can replace the unreadable
        // entry.
        cell.Merge("lots", S.Server, false, false);

        Assert.Equal(40, cell.content);
        Assert.True(cell.GetDirty());
        Assert.Contains(Errors, e => e.Contains("coins", StringComparison.Ordinal));
    }
}
