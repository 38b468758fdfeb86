using Tobrisca.Engine;

namespace Tobrisca.Game;

// What the house labels (see WorldLabels) and other pieces over the house share: the texts cache and the tests
// of what is open over the play area and of two rects meeting.
public sealed partial class Hud
{
    /// <summary>
    /// Texts kept per object id with the numbers they were made from: a label made again only when what it says
    /// changes. Emptied past 512 ids (houses come and go on visits).
    /// </summary>
    internal sealed class LabelTexts
    {
        readonly Dictionary<string, (long a, long b, object? c, string text)> map = new(StringComparer.Ordinal);

        public bool TryGet(string id, long a, long b, object? c, out string text)
        {
            if (map.TryGetValue(id, out var e) && e.a == a && e.b == b && ReferenceEquals(e.c, c))
            {
                text = e.text;
                return true;
            }
            text = "";
            return false;
        }

        public string Put(string id, long a, long b, object? c, string text)
        {
            if (map.Count > 512 && !map.ContainsKey(id)) map.Clear();
            map[id] = (a, b, c, text);
            return text;
        }
    }

    /// <summary>A window (or the station's window) is open over the play area.</summary>
    internal bool WindowOpen => Window != HudWindow.None || WindowStation(out _) is not null;


    /// <summary>Whether two rects share an area (touching edges share none).</summary>
    public static bool Overlap(GuiRect a, GuiRect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
