namespace Kestal.CloudSync;

/// <summary>Whether the database services are usable at all: addresses that can be reached safely, checked once.</summary>
public static class FirebaseGeneral
{
    static bool m_firebaseDeps;
    public static bool checkedDependencies;

    public static bool firebaseDeps
    {
        get
        {
            if (!checkedDependencies)
            {
                m_firebaseDeps = OnlineEndpoints.Usable(Main.data);
                checkedDependencies = true;
            }
            return m_firebaseDeps;
        }
    }

    /// <summary>Sets the answer of the check (tests of the inert cloud layer), or forgets it with null.</summary>
    internal static void Force(bool? _usable)
    {
        checkedDependencies = _usable is not null;
        m_firebaseDeps = _usable ?? false;
    }
}
