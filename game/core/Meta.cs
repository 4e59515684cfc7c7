using System.Text.Json.Serialization;
using Engine;
using Kestal.Prefs;

namespace Game;

/// <summary>
/// Base of every card and album asset. List assets hold their entries by kind, so an entry's "kind" (written
/// first) says which class it is read into.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(CharacterMeta), "character")]
[JsonDerivedType(typeof(PetMeta), "pet")]
[JsonDerivedType(typeof(SongMeta), "song")]
[JsonDerivedType(typeof(AlbumMeta), "album")]
public abstract class Meta
{
    /// <summary>The asset's name; characters, pets and albums take their id from its leading number.</summary>
    public string name = "";
    [JsonIgnore]
    public int id;
    [JsonIgnore]
    public PrefInt? state;
    public int index;
    public float orderPriority = -1f;
    [JsonIgnore]
    public Sprite? sprite;

    public int stateValue => state?.content ?? (int)MetaState.Blocked;

    /// <summary>Screens sort by it: locked cards first by their priority, unlocked ones after them.</summary>
    public float GetOrder()
    {
        if (state is null)
            return 0f;
        return state.content < 0 ? orderPriority : orderPriority + 10000f;
    }

    public override string ToString() => name;
}
