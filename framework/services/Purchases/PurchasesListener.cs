/*
 * Awake claims the static instance for the first listener, and OnDestroy gives it up.
 */
using Engine;

namespace Kestal;

/// <summary>The scene's single store listener; a second one removes itself.</summary>
public sealed class PurchasesListener : Behaviour
{
    public static PurchasesListener? instance;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake also ends here and must not clear the first listener's
        // reference.
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
