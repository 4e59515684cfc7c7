/*
 * Keeps the player's goals in static state backed by save prefs and advances them from play
 * results. Initialize must run first: it fetches the prefs and binds the mission slots, and until
 * then Update does nothing. Update polls the clock; a new day goes through ResetQuests, which
 * refills the candidates and marks the missions, then LoadQuests, which draws them and also
 * rebuilds the achievements from the song records. The Evaluate methods read
 * GeneralStats.lastSongPlayed through the CalculateObjective overloads, so that result must be in
 * place before a call. Claiming a mission pays it, then goes back through LoadQuests to refresh
 * the flags.
 */
using Game.Play;
using System.Globalization;
using Engine;
using Kestal;
using Kestal.Prefs;
using Kestal.Save;

namespace Game;

/// <summary>
/// The goals: three daily missions drawn from the pool (renewed at local midnight, or after more than a day), the
/// achievements with their trophy levels, and each song's stage achievements. Missions advance from the last
/// song's result and from chest events; achievements and stage achievements from the result of a won song. The
/// badges and rows that show them are drawn elsewhere: <see cref="shakeQuest"/> and the cells are what they read.
/// </summary>
public static class QuestManager
{
    public const int activeQuestCount = 3;
    public const long missionsDay = 86400;

    /// <summary>
    /// Slots are null until Bind fills them. A bound slot whose goal is 0 or less counts as empty:
    /// it can be neither advanced nor claimed.
    /// </summary>
    public static readonly DailyQuest?[] activeQuests = new DailyQuest?[activeQuestCount];
    public static readonly List<AchievementQuest> allAchievements = new();
    /// <summary>
    /// Runs parallel to activeQuests: entry i is true while mission i is done, has a goal and is
    /// not claimed yet.
    /// </summary>
    public static readonly bool[] questRdy = new bool[activeQuestCount];
    /// <summary>
    /// Raised whenever a claimable mission is seen; only DisableQuestNotification and the test
    /// reset lower it.
    /// </summary>
    public static bool shakeQuest;
    public static PrefBool? shakeAchievements;
    public static float checkTimer;
    public static List<QuestInfo> questPool = new();
    public static QuestInfo? nextQuest;
    /// <summary>
    /// Candidates left for the next draw, with their position in questPool. LoadQuests removes the
    /// whole kind of a drawn mission, which is what keeps the kinds of one day distinct.
    /// </summary>
    public static readonly List<(int position, QuestInfo quest)> availableQuests = new();
    public static readonly List<QuestType> availableCategories = new();
    /// <summary>
    /// The index of the last draw in availableQuests as the list stood then; the removals that
    /// follow the draw make it useless as an index afterwards.
    /// </summary>
    public static int auxiliarQuestIndex;
    /// <summary>
    /// Local midnight of the day the current missions belong to; -1 when none was stored, null
    /// before Initialize.
    /// </summary>
    public static PrefLong? startTime;
    /// <summary>
    /// Today's midnight as of the last check, written even when that check renews nothing.
    /// </summary>
    public static long auxStartTime;

    /// <summary>The missions the last evaluation made done (for the final screen's mission rows).</summary>
    public static readonly List<DailyQuest> lastQuestsDone = new();

    static long Now() => Tools.NowSeconds();

    /// <summary>
    /// Empties the slots before Bind so that they are bound again to the current prefs. A stored
    /// start that still belongs to today keeps the saved missions; anything else discards them and
    /// draws new ones.
    /// </summary>
    public static void Initialize()
    {
        Gameplay.missions = PlayMissions.instance;
        shakeAchievements = SaveCentral.GetPref("shakeAchievements", false, false, Pref.MergeType.NoCloud);
        startTime = SaveCentral.GetPref("startTime", -1L, false, Pref.MergeType.Local);
        Array.Clear(activeQuests);
        Bind();
        if (startTime is not null && startTime.content >= 0 && !MissionsDay.IsNewDay(startTime.content, StartTimeInSeconds(0), Now()))
        {
            LoadQuests();
            return;
        }
        ResetQuests();
        // A negative id makes Draws true, so the old missions cannot survive even if the call
        // below decides that the day has not changed.
        foreach (var q in activeQuests)
            q?.id?.SetValue(-1);
        // When this call finds a new day it already stores the date and draws, and the LoadQuests
        // after it merely follows the missions just drawn. When it returns early, that second call
        // does the drawing.
        SetNewStartTimeAndCheckIfMustUpdateQuests(false);
        LoadQuests();
    }

    /// <summary>Mission i is bound to child i of the stored group (made here when the slot count left it out).</summary>
    static void Bind()
    {
        // Falls back to fetching the group itself when GeneralStats has none yet.
        var group = GeneralStats.activeQuests ?? SaveCentral.GetPref("activeQuests", false, true, null);
        for (int i = 0; i < activeQuestCount; i++)
        {
            // A bound slot is left alone, so calling Bind again never replaces a mission that
            // other code may hold.
            if (activeQuests[i] is not null)
                continue;
            var child = SaveCentral.GetPref(i.ToString(CultureInfo.InvariantCulture), false, false, group);
            activeQuests[i] = new DailyQuest
            {
                id = SaveCentral.GetPref("id", -1, false, Pref.MergeType.Greater, child),
                claimed = SaveCentral.GetPref("claimed", false, false, Pref.MergeType.Greater, child),
                progress = SaveCentral.GetPref("progress", 0, false, Pref.MergeType.BoatLower, child),
                prize = SaveCentral.GetPref("prize", -1, false, Pref.MergeType.BoatLower, child),
                readyToChange = SaveCentral.GetPref("readyToChange", false, false, Pref.MergeType.BoatLower, child),
            };
        }
    }

    /// <summary>
    /// Accumulates frame time and looks at the clock about once a second rather than on each frame,
    /// so a midnight passed during play renews the missions within roughly a second.
    /// </summary>
    public static void Update()
    {
        if (startTime is null)
            return;
        checkTimer += Time.deltaTime;
        if (checkTimer > 1f)
        {
            checkTimer = 0f;
            SetNewStartTimeAndCheckIfMustUpdateQuests(false);
        }
    }

    public static long StartTimeInSeconds(int _hours) => DailySystem.StartTimeInSeconds(_hours);

    /// <summary>
    /// A new missions' day at local midnight, or when more than a day has passed since a stored start that is not
    /// today's midnight (a clock or zone change): once per local day, the 25-hour day included.
    /// </summary>
    public static void SetNewStartTimeAndCheckIfMustUpdateQuests(bool _force)
    {
        long today = StartTimeInSeconds(0);
        auxStartTime = today;
        long stored = startTime?.content ?? -1;
        // A missing start is passed on as -1. With _force set the day test is skipped, and the
        // missions are drawn anew even in the middle of a day.
        if (!_force && !MissionsDay.IsNewDay(stored, today, Now()))
            return;
        // ResetQuests has to come before LoadQuests: it sets the readyToChange marks that make
        // LoadQuests replace missions whose ids are still valid.
        ResetQuests();
        startTime?.SetValue(today);
        LoadQuests();
    }

    /// <summary>Seconds until the missions renew: the local midnight after the stored start (23 or 25 hours on the days the clocks change).</summary>
    public static long GetMissionTimeLeft()
    {
        long stored = startTime?.content ?? -1;
        // Without a stored start the countdown runs to the next midnight from now. With one it is
        // measured from the stored day, so the result is not clamped and can reach zero or less
        // until Update renews the missions.
        long next = stored < 0 ? MissionsDay.NextMidnight(Now()) : MissionsDay.NextMidnight(stored);
        return next - Now();
    }

    /// <summary>
    /// Tests the kind only; whether this very definition was drawn before plays no part.
    /// </summary>
    public static bool isAvailableQuest(QuestInfo _questInfo) => availableCategories.Contains(_questInfo.questType);

    /// <summary>Every kind free again, every pool entry a candidate, every mission to be drawn anew.</summary>
    public static void ResetQuests()
    {
        PrepareCandidates(null);
        foreach (var q in activeQuests)
            q?.readyToChange?.SetValue(true);
    }

    /// <summary>
    /// Rebuilds both candidate lists from scratch. Kinds in _taken are left out, null meaning that
    /// none is taken; without quest metadata the pool is empty and so are the candidates.
    /// </summary>
    static void PrepareCandidates(List<QuestType>? _taken)
    {
        availableQuests.Clear();
        availableCategories.Clear();
        foreach (QuestType t in Enum.GetValues<QuestType>())
        {
            // All is a wildcard for the Evaluate calls, not a kind a mission can have, so it never
            // becomes a candidate.
            if (t != QuestType.All && (_taken is null || !_taken.Contains(t)))
                availableCategories.Add(t);
        }
        questPool = GeneralStats.questMeta?.GetDailyQuestPool() ?? new List<QuestInfo>();
        for (int p = 0; p < questPool.Count; p++)
        {
            if (isAvailableQuest(questPool[p]))
                availableQuests.Add((p, questPool[p]));
        }
    }

    /// <summary>
    /// True when the mission must be replaced. LoadQuests asks twice, once to collect the kept
    /// kinds and once to act, so readyToChange may be cleared only after the second answer.
    /// </summary>
    static bool Draws(DailyQuest _q)
    {
        int id = _q.id?.content ?? -1;
        return id < 0 || (_q.readyToChange?.content ?? false) || id >= (GeneralStats.questMeta?.dailyQuests.Count ?? 0);
    }

    /// <summary>
    /// Draws anew every mission that has none, is marked to change, or names a definition the pool no longer
    /// holds; the others follow their definition's current level. Three missions of one day never share a kind;
    /// a pool that runs out of kinds leaves the mission empty with an error line.
    /// </summary>
    public static void LoadQuests()
    {
        // Bind fills all the slots in one go, so the first one tells whether it has run.
        if (activeQuests[0] is null)
            Bind();
        var pool = GeneralStats.questMeta?.dailyQuests ?? new List<QuestInfo>();
        bool any = false;
        var kept = new List<QuestType>();
        foreach (var q in activeQuests)
        {
            if (q is null)
                continue;
            // This pass only looks: it finds out whether a draw is needed and which kinds the kept
            // missions occupy. That must be known before candidates are prepared, or a new mission
            // could share a kind with a kept one further down the array.
            int id = q.id?.content ?? -1;
            if (id >= pool.Count)
                Debug.LogError("QUESTS: a stored mission names definition " + id + ", which the pool does not hold; it is drawn anew");
            if (Draws(q))
                any = true;
            else
                kept.Add(pool[id].questType);
        }
        // Candidates prepared by ResetQuests, or left over from an earlier draw, are used as they
        // are. Only an empty list, as after a restart, is refilled, without the kinds of the kept
        // missions.
        if (any && availableQuests.Count == 0)
            PrepareCandidates(kept);
        foreach (var q in activeQuests)
        {
            if (q is null)
                continue;
            if (!Draws(q))
            {
                // The id is in range here because Draws has just returned false. Passing false
                // marks a mission that is being continued, where the draw below passes true.
                q.Initialize(pool[q.id!.content], false);
                continue;
            }
            // Clears the mark so that the next LoadQuests keeps this mission, and wipes the claim
            // and progress of the one it replaces.
            q.readyToChange?.SetValue(false);
            q.claimed?.SetValue(false);
            q.progress?.SetValue(0);
            if (availableQuests.Count == 0)
            {
                Debug.LogError("QUESTS: the mission pool has no definition of a kind not drawn today; a mission stays empty");
                // With goal 0 the mission is skipped by the panel, the claim and the evaluation;
                // with id -1 the next LoadQuests tries again to fill it.
                q.id?.SetValue(-1);
                q.goal = 0;
                q.prize?.SetValue(-1);
                continue;
            }
            // The draw is over definitions, not kinds: a kind holding three of ten candidates has
            // three of the ten positions.
            int k = Engine.Random.Range(0, availableQuests.Count);
            auxiliarQuestIndex = k;
            nextQuest = availableQuests[k].quest;
            var kind = nextQuest.questType;
            availableCategories.Remove(kind);
            // Walks backwards because RemoveAt shifts later entries down; going forwards would
            // skip the entry after each removal.
            for (int c = availableQuests.Count - 1; c >= 0; c--)
            {
                if (availableQuests[c].quest.questType == kind)
                    availableQuests.RemoveAt(c);
            }
            q.Initialize(nextQuest, true);
        }
        // The order matters: the panel flags need the missions settled above, and
        // InitializeAchievements fills the objects that LoadAchievements has just created.
        LoadAchievements();
        LoadMissionsPanel();
        InitializeAchievements();
    }

    /// <summary>Which missions can be claimed; the badge follows.</summary>
    public static void LoadMissionsPanel()
    {
        for (int i = 0; i < activeQuestCount; i++)
        {
            var q = activeQuests[i];
            // The goal test keeps an empty mission from showing as ready, whatever its stored
            // progress.
            questRdy[i] = q is not null && q.goal > 0 && q.IsDone() && !q.IsClaimed();
            if (questRdy[i])
                shakeQuest = true;
        }
    }

    public static bool RefreshMissionPanelState(int _index)
    {
        var q = _index >= 0 && _index < activeQuestCount ? activeQuests[_index] : null;
        questRdy[Math.Clamp(_index, 0, activeQuestCount - 1)] = q is not null && q.goal > 0 && q.IsDone() && !q.IsClaimed();
        // The null test comes first, so an index outside the slots returns false before it is used
        // on questRdy.
        return q is not null && questRdy[_index];
    }

    public static void DisableQuestNotification() => shakeQuest = false;

    /// <summary>
    /// Claims a done mission once: its coins go to the wallet and its definition asks more at its next draw. A
    /// mission not done, already claimed or empty pays nothing.
    /// </summary>
    public static bool ClaimQuest(int _index)
    {
        var q = _index >= 0 && _index < activeQuestCount ? activeQuests[_index] : null;
        if (q is null || q.goal <= 0 || !q.IsDone() || q.IsClaimed())
            return false;
        // Marked as claimed before anything is paid. The prize is read afterwards, and one of 0 or
        // -1 adds no coins and sends no analytics.
        q.SetClaimedQuest();
        int coins = q.prize?.content ?? 0;
        if (coins > 0)
        {
            GeneralStats.AddMonedas(coins);
            Analytics_Marzolette.GainSC("Quest", coins, (q.id?.content ?? -1).ToString(CultureInfo.InvariantCulture));
        }
        // Lowers the badge first, then lets LoadQuests raise it again through LoadMissionsPanel if
        // another mission is still waiting to be claimed. In the other order that badge would be
        // lost.
        DisableQuestNotification();
        LoadQuests();
        return true;
    }

    public static void EvaluateChestQuest(int _chestQuantity, QuestType _chestQuestType) => EvaluateQuests(_chestQuestType, _chestQuantity);

    /// <summary>The play field's form of the call: the kind as its number.</summary>
    public static IReadOnlyList<DailyQuest> EvaluateQuests(int _quest, int _chestValue) => EvaluateQuests((QuestType)_quest, _chestValue);

    /// <summary>Advances the missions of one kind (All: every kind); the missions it made done are returned.</summary>
    public static IReadOnlyList<DailyQuest> EvaluateQuests(QuestType _quest, int _chestValue)
    {
        lastQuestsDone.Clear();
        foreach (var q in activeQuests)
        {
            if (q is null || q.goal <= 0 || (_quest != QuestType.All && q.questType != _quest))
                continue;
            // Taken before progress changes, so that only a mission finished by this very call
            // enters lastQuestsDone.
            bool wasDone = q.IsDone();
            int gain = q.IsClaimed() || wasDone ? 0 : CalculateObjective(q.questType, _chestValue);
            // Progress stops at the goal: 8 of 10 with a gain of 5 is stored as 10, not 13.
            if (gain != 0)
                q.progress?.SetValue(Math.Min(q.Progress + gain, q.goal));
            // A mission done earlier and not claimed raises the badge too, though it gains nothing now.
            if (q.IsDone() && !q.IsClaimed())
            {
                shakeQuest = true;
                if (!wasDone) lastQuestsDone.Add(q);
            }
        }
        Debug.Log("QuestManager.EvaluateQuests(" + _quest + "): " + lastQuestsDone.Count.ToString(CultureInfo.InvariantCulture) + " mission(s) done");
        return lastQuestsDone;
    }

    /// <summary>
    /// What one event adds to a mission of this kind. Only LevelWin asks for a won song: 50
    /// perfect, 20 great and 5 pass notes give Notes 75 even after a game over. Boosters reads the
    /// booster state at the time of the call, not the song's result, and without a last song the
    /// song kinds give 0.
    /// </summary>
    public static int CalculateObjective(QuestType _type, int _chestValue)
    {
        var r = GeneralStats.lastSongPlayed;
        return _type switch
        {
            QuestType.LevelWin => r is not null && !r.gameOver ? 1 : 0,
            QuestType.Perfect => r?.perfectNotes ?? 0,
            QuestType.Notes => r is null ? 0 : r.perfectNotes + r.greatNotes + r.passNotes,
            QuestType.Fever => r?.numberOfFevers ?? 0,
            QuestType.Pickups => r?.numberOfPickups ?? 0,
            QuestType.GetChests or QuestType.OpenChests => _chestValue,
            QuestType.Boosters => BoosterManager.IsAnyBoostActivated() ? 1 : 0,
            _ => 0,
        };
    }

    // Achievements -----------------------------------------------------------------------------------------------

    static void LoadAchievements()
    {
        // Replaces the objects instead of updating them. This runs on each LoadQuests, a claim
        // included, so an AchievementQuest held from before no longer belongs to the list.
        allAchievements.Clear();
        foreach (var info in GeneralStats.achievementsMeta?.GetAllAchievements() ?? new List<AchievementInfo>())
        {
            var a = new AchievementQuest();
            a.InitializeAchievement(info);
            allAchievements.Add(a);
        }
    }

    /// <summary>
    /// Walks the albums in list order, starting at index 1 and passing over entries that are not an
    /// AlbumMeta. A missing album list yields no songs.
    /// </summary>
    static IEnumerable<SongMeta> AllSongs()
    {
        var metas = GeneralStats.albumList?.allMetas ?? Array.Empty<Meta>();
        for (int a = 1; a < metas.Length; a++)
        {
            if (metas[a] is AlbumMeta album)
            {
                foreach (var s in album.songs)
                    yield return s;
            }
        }
    }

    /// <summary>The achievements that count the stored song records take their progress from them.</summary>
    public static void InitializeAchievements()
    {
        // Indexed by difficulty number, and ranks by ScoreRank number. One song can count several
        // times here, once for each difficulty it was cleared or ranked in.
        var cleared = new int[3];
        var ranks = new int[7];
        int fullCombos = 0;
        // The single-song records: the song level of each win and of each full combo, and each best combo.
        var wonLevels = new List<int>();
        var fullComboLevels = new List<int>();
        var bestCombos = new List<int>();
        foreach (var song in AllSongs())
        {
            for (int d = 0; d < 3; d++)
            {
                var difficulty = (Difficulties)d;
                // A highscore above 0 is what counts as a win of that difficulty.
                if (song.GetHighscore(difficulty) > 0)
                {
                    cleared[d]++;
                    wonLevels.Add(song.GetDifficultyLevel(difficulty));
                    if (song.isFullComboByDifficulty(difficulty))
                        fullComboLevels.Add(song.GetDifficultyLevel(difficulty));
                    if (song.GetCombo(difficulty) > 0)
                        bestCombos.Add(song.GetCombo(difficulty));
                }
                int rank = (int)song.GetRank((Difficulties)d);
                // Ranks outside the table are not counted. The count is by exact rank: an SS adds
                // to SS and nothing to S or A.
                if (rank >= 0 && rank < ranks.Length)
                    ranks[rank]++;
            }
            // Counted once per song, however many of its difficulties have a full combo.
            if (song.isAnyFullCombo())
                fullCombos++;
        }
        foreach (var a in allAchievements)
        {
            // Null means that the kind is not a plain count of song records; its stored progress
            // then stays as it is, whereas a count of 0 is written.
            int? value = a.achievementType switch
            {
                GeneralAchievementsQuestType.CompleteSongInEasy => cleared[0],
                GeneralAchievementsQuestType.CompleteSongInNormal => cleared[1],
                GeneralAchievementsQuestType.CompleteSongInHard => cleared[2],
                GeneralAchievementsQuestType.GetARank => ranks[(int)ScoreRank.A],
                GeneralAchievementsQuestType.GetSRank => ranks[(int)ScoreRank.S],
                GeneralAchievementsQuestType.GetSSRank => ranks[(int)ScoreRank.SS],
                GeneralAchievementsQuestType.GetSSSRank => ranks[(int)ScoreRank.SSS],
                GeneralAchievementsQuestType.GetFullCombo => fullCombos,
                _ => null,
            };
            if (value is { } v)
                a.progress?.SetValue(v);
            // These kinds need the single values rather than a total, so the whole list goes to
            // Align, one entry per song and difficulty.
            var records = a.achievementType switch
            {
                GeneralAchievementsQuestType.CompleteSongLevelX => wonLevels,
                GeneralAchievementsQuestType.GetFullComboInLevelX => fullComboLevels,
                GeneralAchievementsQuestType.GetComboInASong => bestCombos,
                _ => null,
            };
            if (records is not null)
                AchievementRecords.Align(a, records);
            LevelUp(a);
        }
    }

    /// <summary>While the goal is reached, one trophy more (never past four); a non-stackeable one starts again at 0.</summary>
    static void LevelUp(AchievementQuest _a)
    {
        var info = _a.achievementInfo;
        while (info.Level < Math.Min(AchievementInfo.maxLevel, info.goalPerLevel.Count) && _a.goal > 0 && _a.Progress >= _a.goal && !_a.IsClaimed())
        {
            // The level goes up first so that GetActualGoal answers for the new level; the loop
            // then tests progress against that goal.
            info.LevelUpDifficulty();
            _a.goal = info.GetActualGoal();
            if (!_a.stackeable)
                _a.progress?.SetValue(0);
        }
    }

    public static void EvaluateAchievements(int _quest, int _chestValue, int _extraAchievementInfo) =>
        EvaluateAchievements((GeneralAchievementsQuestType)_quest, _chestValue, _extraAchievementInfo);

    /// <summary>Advances the achievements of one kind (All: every kind) and raises their trophies.</summary>
    public static void EvaluateAchievements(GeneralAchievementsQuestType _quest, int _chestValue, int _extraAchievementInfo)
    {
        int advanced = 0;
        foreach (var a in allAchievements)
        {
            if (_quest != GeneralAchievementsQuestType.All && a.achievementType != _quest)
                continue;
            if (a.goal <= 0)
                continue;
            // Taken before the objective is added: an achievement already at its goal gains
            // nothing more, though LevelUp still looks at it below.
            bool finished = a.IsClaimed() || a.Progress >= a.goal;
            int objective = CalculateObjective(a.achievementType, a.GetActualExtraGoal());
            int before = a.Progress;
            // These two objectives are totals of what the player owns now, so they replace the
            // progress; adding them would count the same characters again on each call.
            if (a.achievementType is GeneralAchievementsQuestType.GetCharacters or GeneralAchievementsQuestType.GetTuffos)
            {
                if (!finished)
                    a.progress?.SetValue(Math.Min(objective, a.goal));
            }
            else if (!finished && objective != 0)
            {
                int total = a.Progress + objective;
                // A stackeable achievement keeps the surplus for its next level, while the others
                // stop at the goal: from 90 of 100 a gain of 30 gives 120 or 100. The lower bound
                // matters because HitEnemies can be negative.
                a.progress?.SetValue(a.stackeable ? Math.Max(total, 0) : Math.Clamp(total, 0, a.goal));
            }
            LevelUp(a);
            if (a.Progress != before)
                advanced++;
        }
        Debug.Log("QuestManager.EvaluateAchievements(" + _quest + "): " + advanced.ToString(CultureInfo.InvariantCulture) + " achievement(s) advanced");
    }

    static bool Won(EndSongStatus? _r) => _r is not null && !_r.gameOver;

    /// <summary>
    /// What the last result adds to an achievement, taken in three steps: ownership counts, which
    /// need no song; values from a won result; and kinds that also need the song and the selected
    /// difficulty. _extraGoal is the minimum song level and is read only by the two LevelX kinds.
    /// </summary>
    public static int CalculateObjective(GeneralAchievementsQuestType _type, int _extraGoal)
    {
        var r = GeneralStats.lastSongPlayed;
        var song = GeneralStats.songInGame;
        var d = UISongManager.actualDifficultySelectedIndex;
        switch (_type)
        {
            case GeneralAchievementsQuestType.GetCharacters:
                return GeneralStats.GetAvailableCharacterMetas().Count;
            case GeneralAchievementsQuestType.GetTuffos:
                return GeneralStats.GetAvailablePetMetas().Count;
        }
        // From here on a lost or missing result gives 0, which is why r is used below without a
        // null check.
        if (!Won(r))
            return 0;
        // Ranks match exactly, so a win with SS advances GetSSRank and not GetSRank. HitEnemies
        // takes the note pickups off the perfect and great hits.
        switch (_type)
        {
            case GeneralAchievementsQuestType.GetARank: return r!.rank == ScoreRank.A ? 1 : 0;
            case GeneralAchievementsQuestType.GetSRank: return r!.rank == ScoreRank.S ? 1 : 0;
            case GeneralAchievementsQuestType.GetSSRank: return r!.rank == ScoreRank.SS ? 1 : 0;
            case GeneralAchievementsQuestType.GetSSSRank: return r!.rank == ScoreRank.SSS ? 1 : 0;
            case GeneralAchievementsQuestType.GetComboInASong: return r!.maxCombo;
            case GeneralAchievementsQuestType.HitEnemies: return r!.perfectNotes + r.greatNotes - r.notePickups;
            case GeneralAchievementsQuestType.HitBoss: return r!.bossHits;
            case GeneralAchievementsQuestType.MakeLongNotes: return r!.longNotes;
            case GeneralAchievementsQuestType.HitGhosts: return r!.ghosts;
            case GeneralAchievementsQuestType.HitHammers: return r!.hammers;
            case GeneralAchievementsQuestType.GetMusicalNotes: return r!.notePickups;
        }
        if (song is null)
            return 0;
        // The three CompleteSongIn kinds and GetFullCombo count only a first time: they look for a
        // song record that does not show the success yet. They must therefore be evaluated before
        // this win's score and full combo are written to the song, or they give 0.
        return _type switch
        {
            GeneralAchievementsQuestType.CompleteSongLevelX => song.GetDifficultyLevel(d) >= _extraGoal ? 1 : 0,
            GeneralAchievementsQuestType.CompleteSongInEasy => d == Difficulties.Easy && song.GetHighscore(d) < 1 ? 1 : 0,
            GeneralAchievementsQuestType.CompleteSongInNormal => d == Difficulties.Normal && song.GetHighscore(d) < 1 ? 1 : 0,
            GeneralAchievementsQuestType.CompleteSongInHard => d == Difficulties.Hard && song.GetHighscore(d) < 1 ? 1 : 0,
            GeneralAchievementsQuestType.GetFullComboInLevelX => r!.fullCombo && song.GetDifficultyLevel(d) >= _extraGoal ? 1 : 0,
            GeneralAchievementsQuestType.GetFullCombo => r!.fullCombo && !song.isFullComboByDifficulty(d) ? 1 : 0,
            _ => 0,
        };
    }

    public static void DisableAchievementNotification() => shakeAchievements?.SetValue(false);

    // Stage achievements -----------------------------------------------------------------------------------------

    /// <summary>Marks the song's stage achievements of that difficulty that the last result reaches as newly cleared.</summary>
    public static void EvaluateStageAchievements(SongMeta? _songMeta, Difficulties _difficultyToCheck)
    {
        int n = 0;
        if (_songMeta is not null)
        {
            foreach (var s in _songMeta.stageAchievementsQuests)
            {
                if (s.difficulty != _difficultyToCheck || s.IsDone())
                    continue;
                // Flag kinds give 0 or 1 and so fit a goal of 1. Rank compares enum numbers, which
                // works only while a better ScoreRank has a higher number.
                if (CalculateObjective(s.achievementType) >= s.goal)
                {
                    s.SetNewCleared();
                    n++;
                }
            }
        }
        Debug.Log("QuestManager.EvaluateStageAchievements(" + (_songMeta?.name ?? "no song") + ", " + _difficultyToCheck + "): " + n.ToString(CultureInfo.InvariantCulture) + " newly cleared");
    }

    /// <summary>
    /// Here the value is the last song's own, never a sum over songs. Seconds in fever are cut to
    /// whole ones, so 9.9 does not reach a goal of 10. A missing result or an unlisted kind gives
    /// 0.
    /// </summary>
    public static int CalculateObjective(StageAchievementsQuestType _type)
    {
        var r = GeneralStats.lastSongPlayed;
        if (r is null)
            return 0;
        static int F(bool _flag) => _flag ? 1 : 0;
        return _type switch
        {
            StageAchievementsQuestType.FeverSeconds => (int)r.secondsInFever,
            StageAchievementsQuestType.Combo => r.maxCombo,
            StageAchievementsQuestType.Rank => (int)r.rank,
            StageAchievementsQuestType.ClearAllShortTaps => F(r.clearAllShortTaps),
            StageAchievementsQuestType.ClearAllBigTaps => F(r.clearAllBigTaps),
            StageAchievementsQuestType.ClearAllSmashingRobots => F(r.clearAllSmashingRobots),
            StageAchievementsQuestType.AllPerfectLongNotes => F(r.rideAllLongNotes),
            StageAchievementsQuestType.ClearAllDoubleNotes => F(r.clearAllDoubleNotes),
            StageAchievementsQuestType.AllPerfectGhosts => F(r.clearAllGhosts),
            StageAchievementsQuestType.AllPerfectSneakyEnemies => F(r.clearAllSneakyEnemies),
            StageAchievementsQuestType.AllPerfectHammers => F(r.clearAllHammers),
            StageAchievementsQuestType.Boss => F(r.clearAllTheBossMisiles),
            StageAchievementsQuestType.FeverTimes => r.numberOfFevers,
            StageAchievementsQuestType.FullCombo => F(r.fullCombo),
            StageAchievementsQuestType.AvoidAllBombs => F(r.avoidAllBombs),
            _ => 0,
        };
    }

    /// <summary>
    /// The song's stage achievements of a difficulty that are newly cleared (not shown yet), as positions in the
    /// song's list; the final screen lists them and then marks them shown with <see cref="MarkStageAchievementsShown"/>.
    /// </summary>
    public static List<int> GetNewClearedStageAchievements(SongMeta? _songMeta, Difficulties _difficulty)
    {
        var list = new List<int>();
        if (_songMeta is null)
            return list;
        for (int i = 0; i < _songMeta.stageAchievementsQuests.Length; i++)
        {
            var s = _songMeta.stageAchievementsQuests[i];
            // Positions refer to the song's full list, not to those of this difficulty, so they
            // can index stageAchievementsQuests directly.
            if (s.difficulty == _difficulty && s.IsNewCleared())
                list.Add(i);
        }
        return list;
    }

    /// <summary>
    /// Call it after the screen has read the new ones, because GetNewClearedStageAchievements finds
    /// them by the state that SetCleared ends.
    /// </summary>
    public static void MarkStageAchievementsShown(SongMeta? _songMeta, Difficulties _difficulty)
    {
        if (_songMeta is null)
            return;
        // The positions are collected in full before the first SetCleared, so changing the state
        // does not disturb the search.
        foreach (int i in GetNewClearedStageAchievements(_songMeta, _difficulty))
            _songMeta.stageAchievementsQuests[i].SetCleared();
    }

    /// <summary>
    /// Resets the static state only; values already stored in the prefs remain. With startTime null
    /// Update stays idle until Initialize runs, and the emptied slots make the next LoadQuests bind
    /// them again.
    /// </summary>
    internal static void ResetForTests()
    {
        Array.Clear(activeQuests);
        Array.Clear(questRdy);
        allAchievements.Clear();
        shakeQuest = false;
        shakeAchievements = null;
        checkTimer = 0f;
        questPool = new List<QuestInfo>();
        nextQuest = null;
        availableQuests.Clear();
        availableCategories.Clear();
        auxiliarQuestIndex = 0;
        startTime = null;
        auxStartTime = 0;
        lastQuestsDone.Clear();
    }
}
