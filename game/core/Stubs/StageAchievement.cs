using System.Text.Json.Serialization;
using Kestal.Prefs;

namespace Game.Stubs;

/// <summary>Not built yet: a song's stage goal with the cell the song creates for it; the goals themselves come later.</summary>
public struct StageAchievement
{
    public Difficulties difficulty;
    public string description;
    [JsonIgnore]
    public PrefInt? cleared;

    public readonly bool IsDone() => (cleared?.content ?? 0) > 0;

    public readonly bool IsNewCleared() => (cleared?.content ?? 0) == 1;

    public readonly void SetCleared() => cleared?.SetValue(2);
}
