namespace Game.Play;

/// <summary>The resting strategy: inert, like its base.</summary>
[Serializable]
public class IdleExpression : CharacterExpression { }
