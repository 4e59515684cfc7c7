using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the game's store catalogue. Each entry point says so in one log line.</summary>
public static class Purchases_Marzolette
{
    /// <summary>Set by a bought chest that earns a card guarantee; the chest draw uses it up.</summary>
    public static bool forceNewCard;

    public static void RegisterPurchases() => Debug.Log("Purchases_Marzolette.RegisterPurchases: the store catalogue is not built yet");
}
