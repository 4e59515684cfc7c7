namespace App.Tour;

/// <summary>The legs of the play-through, one line each, in no particular order (each leg carries its own).</summary>
internal static class PlayThroughLegs
{
    public static void RegisterAll()
    {
        PlayThrough.legs.Clear();
        // Each screen adds its leg here: PlayThrough.legs.Add(new SomeLeg());
        PlayThrough.legs.Add(new CollectionLeg());
        PlayThrough.legs.Add(new ChestLeg());
        PlayThrough.legs.Add(new SongWalkLeg());
        PlayThrough.legs.Add(new ShopLeg());
        if (Soak.active) PlayThrough.legs.Add(new Soak.RestLeg());
        PlayThrough.legs.Add(new FirstLaunchLeg());
        PlayThrough.legs.Add(new MissionsSettingsLeg());
        // Either button tutorial may come up on any return to the lobby: after the first chest, a song, a chest.
        foreach (int order in new[] { 15, 25, 35, 45, 55 }) PlayThrough.legs.Add(new ButtonTutorialLeg(order));
    }
}
