namespace Game.Notes;

/// <summary>A running hold: called each frame (released false) and on the lane's release (released true) until it reports ended.</summary>
public delegate void TapCallback(bool released, float nowHorizontalPosition, bool top, float holdStart, float actualPos, float songLengthSeconds, out bool ended);
