namespace RooftopDrop.Bench;

/// <summary>What the screen shows during a frame of an attempt.</summary>
public enum Phase { Menu, Throw, Flight, Replay, Popup, Load, Other }
