using System.Globalization;

namespace RooftopDrop.Autoplay;

/// <summary>What one finished attempt left in the stored progress, as the bot prints it.</summary>
public readonly record struct AttemptReport(int Attempt, int Height, int Hits, bool Target, int Reward, int Money)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"attempt={Attempt} height={Height} hits={Hits} target={(Target ? 1 : 0)} reward={Reward} money={Money}");
}
