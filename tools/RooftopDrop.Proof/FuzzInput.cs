/*
 * Fills each input frame either from the wrapped player or from a seeded generator. Read chooses
 * between them: burstLeft, kept from call to call, holds how many random frames remain, and at
 * zero a new burst may begin. During a burst the player is not asked for input, while Rumble goes
 * to it either way.
 */
using System.Numerics;

namespace RooftopDrop.Proof;

/// <summary>
/// The built-in player's input with bursts of random input thrown in: presses, drags and releases anywhere, keys,
/// gamepad sticks and buttons. Between bursts the player plays on, so attempts still end.
/// </summary>
internal sealed class FuzzInput : IInputSource
{
    private const double BurstChance = 0.03;
    private const int LongestBurst = 40;
    private static readonly Key[] Keys =
    [
        Key.Left, Key.Right, Key.Up, Key.Down, Key.W, Key.A, Key.S, Key.D, Key.Space, Key.Enter, Key.Escape, Key.P,
        Key.Tab, Key.F1, Key.F11, Key.Backspace, Key.LeftAlt, Key.Alpha1,
    ];

    private readonly IInputSource player;
    private readonly Random random;
    private int burstLeft;

    public FuzzInput(IInputSource player, int seed)
    {
        this.player = player;
        random = new Random(seed);
    }

    public long RandomFrames { get; private set; }

    public void Read(InputFrame frame)
    {
        // A new burst is rolled for only when none is running. It lasts 1 to 40 frames, and this
        // same call already spends the first.
        if (burstLeft == 0 && random.NextDouble() < BurstChance) burstLeft = 1 + random.Next(LongestBurst);
        if (burstLeft == 0)
        {
            player.Read(frame);
            return;
        }
        burstLeft--;
        RandomFrames++;
        frame.PointerPosition = new Vector2(random.NextSingle() * Screen.width, random.NextSingle() * Screen.height);
        if (random.NextDouble() < 0.25) { frame.ButtonDown[0] = true; frame.ButtonHeld[0] = true; }
        // Both rolls can hit in one frame, 1 time in 16: down and up are then both set and the
        // button ends not held.
        if (random.NextDouble() < 0.25) { frame.ButtonUp[0] = true; frame.ButtonHeld[0] = false; }
        if (random.NextDouble() < 0.2)
        {
            var key = Keys[random.Next(Keys.Length)];
            if (frame.KeysHeld.Remove(key)) frame.KeysUp.Add(key);
            else { frame.KeysHeld.Add(key); frame.KeysDown.Add(key); }
        }
        frame.GamepadConnected = random.NextDouble() < 0.5;
        if (frame.GamepadConnected)
        {
            // NextSingle gives [0, 1), so each axis lands in [-1, 1): a draw of 0.25 becomes -0.5.
            frame.LeftStick = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            frame.RightStick = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            var pad = random.Next(InputFrame.GamepadButtons);
            frame.PadHeld[pad] = !frame.PadHeld[pad];
            frame.PadDown[pad] = frame.PadHeld[pad];
        }
    }

    public bool Rumble(float seconds, float strength) => player.Rumble(seconds, strength);
}
