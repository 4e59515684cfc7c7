/*
 * Maps each sound name to its group and to the routine that renders it. Build runs once, when the
 * static properties are initialised, and stores delegates only, so no audio is made until a caller
 * invokes an entry's Render with an Rng. Fixed sounds come first, followed by five entries for
 * each voice in CharacterVoice.All, numbered by position in that list.
 */
namespace Content.Synth.Sfx;

/// <summary>
/// Every effect file. Names are the triggers of the game's sound table (and the note kinds' hit sounds), so a
/// sound is found by the name the game raises; per-character triggers carry the character's sound index 0..4.
/// </summary>
public static class SfxCatalogue
{
    /// <summary>The trigger that starts the menu music; its file is the menu loop itself.</summary>
    public const string MenuMusicTrigger = "music_loop";

    /// <summary>
    /// Repeats the names of the Hit entries in Build, in the same order. The two lists are
    /// separate, so a hit sound that is added or renamed has to change in both.
    /// </summary>
    public static IReadOnlyList<string> HitSoundNames { get; } =
        ["short_Tap", "bigTap2", "boss_Hit", "score_Pickup", "speed_Tap", "ghost_Tap", "sneak_Tap", "long_Tap_Intro"];

    /// <summary>
    /// Holds no entry for MenuMusicTrigger, so code that walks this list has to deal with the menu
    /// music separately.
    /// </summary>
    public static IReadOnlyList<SfxEntry> All { get; } = Build();

    private static List<SfxEntry> Build()
    {
        // The string is what the game looks up, so it must be unique and need not resemble the
        // method: chest_prize1 is ChestPrizeBig and chest_prize2 is ChestPrizeSmall. Routines that
        // take just an Rng are passed directly; Countdown also needs its digit, so a lambda
        // supplies it.
        var all = new List<SfxEntry>
        {
            new("short_Tap", SfxGroup.Hit, HitSounds.ShortTap),
            new("bigTap2", SfxGroup.Hit, HitSounds.BigTap),
            new("boss_Hit", SfxGroup.Hit, HitSounds.BossHit),
            new("score_Pickup", SfxGroup.Hit, HitSounds.ScorePickup),
            new("speed_Tap", SfxGroup.Hit, HitSounds.SpeedTap),
            new("ghost_Tap", SfxGroup.Hit, HitSounds.GhostTap),
            new("sneak_Tap", SfxGroup.Hit, HitSounds.SneakTap),
            new("long_Tap_Intro", SfxGroup.Hit, HitSounds.LongTapIntro),

            new("button", SfxGroup.Interface, InterfaceSounds.Button),
            new("enter_menu", SfxGroup.Interface, InterfaceSounds.EnterMenu),
            new("cancel_menu", SfxGroup.Interface, InterfaceSounds.CancelMenu),
            new("return_to_menu", SfxGroup.Interface, InterfaceSounds.ReturnToMenu),
            new("ready_go", SfxGroup.Interface, InterfaceSounds.ReadyGo),
            new("pause_countdown_3", SfxGroup.Interface, r => InterfaceSounds.Countdown(r, 3)),
            new("pause_countdown_2", SfxGroup.Interface, r => InterfaceSounds.Countdown(r, 2)),
            new("pause_countdown_1", SfxGroup.Interface, r => InterfaceSounds.Countdown(r, 1)),
            new("countdown_cancel", SfxGroup.Interface, InterfaceSounds.CountdownCancel),
            new("long_tap_loop_end", SfxGroup.Interface, InterfaceSounds.LongTapLoopEnd),

            new("tuffo_selected", SfxGroup.Game, GameSounds.TuffoSelected),
            new("level_up", SfxGroup.Game, GameSounds.LevelUp),
            new("smash_hit", SfxGroup.Game, GameSounds.SmashHit),
            new("shield_regenerate", SfxGroup.Game, GameSounds.ShieldRegenerate),
            new("shield_broken", SfxGroup.Game, GameSounds.ShieldBroken),
            new("star_pickup", SfxGroup.Game, GameSounds.StarPickup),
            new("fever_start", SfxGroup.Game, GameSounds.FeverStart),
            new("full_combo", SfxGroup.Game, GameSounds.FullCombo),
            new("tuffo_skill", SfxGroup.Game, GameSounds.TuffoSkill),
            new("gameplay_notification", SfxGroup.Game, GameSounds.GameplayNotification),
            new("chest_open", SfxGroup.Game, GameSounds.ChestOpen),
            new("chest_prize1", SfxGroup.Game, GameSounds.ChestPrizeBig),
            new("chest_prize2", SfxGroup.Game, GameSounds.ChestPrizeSmall),
            new("collect_material_coins", SfxGroup.Game, GameSounds.CollectCoins),
            new("collect_material_gems", SfxGroup.Game, GameSounds.CollectGems),
            new("collect_quest_prize", SfxGroup.Game, GameSounds.CollectQuestPrize),

            new("win_music", SfxGroup.Jingle, Jingles.WinMusic),
            new("lose_music", SfxGroup.Jingle, Jingles.LoseMusic),
            new("stinger_rise", SfxGroup.Stinger, Jingles.Rise),
            new("stinger_success", SfxGroup.Stinger, Jingles.Success),
            new("stinger_fail", SfxGroup.Stinger, Jingles.Fail),
        };
        // The position in CharacterVoice.All becomes the number in the name, so the first voice
        // yields hurt_0, win_0 and so on. Reordering that list would give characters each other's
        // sounds.
        for (int i = 0; i < CharacterVoice.All.Count; i++)
        {
            CharacterVoice voice = CharacterVoice.All[i];
            // A for loop has one variable for all its rounds, and the HoldLoop lambda runs long
            // after the loop ends. Capturing i directly would hand each loop sound the final
            // count, 5 for five voices; this copy keeps 0 to 4.
            int index = i;
            all.Add(new SfxEntry("hurt_" + index, SfxGroup.Character, r => CharacterSounds.Hurt(r, voice)));
            all.Add(new SfxEntry("win_" + index, SfxGroup.Character, r => CharacterSounds.Win(r, voice)));
            all.Add(new SfxEntry("lose_" + index, SfxGroup.Character, r => CharacterSounds.Lose(r, voice)));
            all.Add(new SfxEntry("selected_" + index, SfxGroup.Character, r => CharacterSounds.Selected(r, voice)));
            // Filed under Loop rather than Character because it has to repeat seamlessly. It is
            // also the one character routine that receives the index as well as the voice.
            all.Add(new SfxEntry("long_tap_loop_" + index, SfxGroup.Loop, r => CharacterSounds.HoldLoop(r, voice, index)));
        }
        return all;
    }
}
