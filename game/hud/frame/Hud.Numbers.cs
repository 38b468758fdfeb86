namespace Tobrisca.Game;

// Numbers as the bar, the tracker and the panels write them.
public sealed partial class Hud
{
    internal static long Tenths(double v) => double.IsFinite(v) ? (long)Math.Clamp(Math.Round(v * 10, MidpointRounding.AwayFromZero), -9e17, 9e17) : 0;

    internal static string OneDecimal(long tenths) => HudNumbers.FormatNumber(tenths / 10.0, "0.0");

    internal static string TwoDigits(int n) => n.ToString("00", HudNumbers.Spanish);
}
