namespace Engine.Skeletal;

/// <summary>What happened to a track entry: it began playing, was replaced, finished a loop or its clip, or left its track.</summary>
public enum NotificationKind { Start, Interrupt, Complete, End }
