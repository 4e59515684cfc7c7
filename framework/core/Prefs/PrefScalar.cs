using Kestal.Save;

namespace Kestal.Prefs;

/// <summary>
/// A cell holding one value in its own enciphered entry. A change made on the main thread is written at once; one
/// made on another thread, or asked to wait, is written by the next save.
/// </summary>
public abstract class PrefScalar : Pref
{
    private protected PrefScalar(string _key, MergeType _merge) : base(_key, _merge)
    {
    }

    /// <summary>Writes the value in memory to the cell's entry.</summary>
    private protected abstract void WriteValue();

    /// <summary>After the value in memory has changed: written now or left for the next save, and marked dirty.</summary>
    private protected void StoreChange(bool _deferred)
    {
        checkedKey = hasKey = true;
        if (_deferred || !Tools.IsMainThread())
        {
            deferred = true;
        }
        else
        {
            WriteValue();
            deferred = false;
        }
        SetDirty(true, deferred);
        if (deferred)
            SaveCentral.Defer(this);
    }

    public override void Save()
    {
        if (!deferred)
            return;
        deferred = false;
        WriteValue();
        SaveDirty();
    }
}
