namespace Engine;

/// <summary>A tree of mixer groups under one master group, set up by the scene that routes its sources through it.</summary>
public sealed class AudioMixer
{
    readonly List<AudioMixerGroup> m_groups = new();

    public AudioMixer(string name)
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null);
        m_groups.Add(master);
    }

    public string name { get; }
    public AudioMixerGroup master { get; }
    public IReadOnlyList<AudioMixerGroup> groups => m_groups;

    /// <summary>Adds a group that feeds <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.audioMixer != this)
            throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? master);
        m_groups.Add(group);
        return group;
    }

    /// <summary>
    /// The groups whose path ("Master/Music/Menu") contains the given text, in creation order;
    /// an empty text finds them all.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var g in m_groups)
            if (PathOf(g).Contains(subPath, StringComparison.OrdinalIgnoreCase)) found.Add(g);
        return found.ToArray();
    }

    static string PathOf(AudioMixerGroup group) => group.parent is null ? group.name : PathOf(group.parent) + "/" + group.name;

    public override string ToString() => name;
}
