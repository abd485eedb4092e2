namespace RooftopDrop.Bench;

/// <summary>
/// What the screen shows during a frame of an attempt. Rise: after a load, the camera rising over the city (and the
/// clapper after a finished attempt) before the menu's screen comes. Other: a frame between two screens, the old one
/// gone and the next not made yet.
/// </summary>
public enum Phase { Menu, Throw, Flight, Replay, Popup, Rise, Load, Other }
