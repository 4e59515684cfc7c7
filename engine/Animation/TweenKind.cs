namespace Engine;

/// <summary>What a tween drives. A new tween replaces a running one of the same kind on the same object.</summary>
public enum TweenKind { Move, Value }
