namespace Content.Synth.Music;

/// <summary>
/// Lays out the form in four-bar phrases. A short song is intro, verse, chorus, break, chorus, outro; longer ones
/// grow in the order a producer would extend an arrangement (a second verse, longer choruses, a last chorus), so
/// every tempo gets a full-sounding form of about the wanted length.
/// </summary>
public static class SongPlanner
{
    private const int PhraseBars = 4;

    public static IReadOnlyList<Section> Plan(int _targetBars)
    {
        var form = new List<(SectionKind Kind, int Phrases)>
        {
            (SectionKind.Intro, 1), (SectionKind.Verse, 2), (SectionKind.Chorus, 2), (SectionKind.Break, 1),
            (SectionKind.Chorus, 2), (SectionKind.Outro, 1),
        };
        int target = Math.Max(6, (int)Math.Round(_targetBars / (double)PhraseBars));
        foreach (Action<List<(SectionKind Kind, int Phrases)>> grow in s_growth)
        {
            var next = new List<(SectionKind Kind, int Phrases)>(form);
            grow(next);
            if (Total(next) > target)
                break;
            form = next;
        }
        return Build(form);
    }

    /// <summary>A form given outright, for songs with a purpose (the tutorial, the menu loop).</summary>
    public static IReadOnlyList<Section> Build(IReadOnlyList<(SectionKind Kind, int Phrases)> _form)
    {
        var sections = new List<Section>();
        int bar = 0;
        int chorusCount = _form.Count(f => f.Kind == SectionKind.Chorus);
        int chorusSeen = 0;
        int verseSeen = 0;
        foreach ((SectionKind kind, int phrases) in _form)
        {
            double energy = kind switch
            {
                SectionKind.Intro => 0.35,
                SectionKind.Verse => 0.6 + 0.05 * verseSeen++,
                SectionKind.Chorus => ++chorusSeen == chorusCount ? 1.0 : 0.9,
                SectionKind.Break => 0.3,
                _ => 0.4,
            };
            sections.Add(new Section(kind, bar, phrases * PhraseBars, energy));
            bar += phrases * PhraseBars;
        }
        return sections;
    }

    private static int Total(List<(SectionKind Kind, int Phrases)> _form) => _form.Sum(f => f.Phrases);

    private static readonly Action<List<(SectionKind Kind, int Phrases)>>[] s_growth =
    [
        f => f.Insert(4, (SectionKind.Verse, 2)),
        f => f[0] = (SectionKind.Intro, 2),
        f => f[5] = (SectionKind.Chorus, 4),
        f => f[2] = (SectionKind.Chorus, 4),
        f => f[3] = (SectionKind.Break, 2),
        f => f[1] = (SectionKind.Verse, 4),
        f => f.InsertRange(6, [(SectionKind.Break, 1), (SectionKind.Chorus, 4)]),
        f => f[^1] = (SectionKind.Outro, 2),
        f => f[4] = (SectionKind.Verse, 4),
    ];
}
