using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Flying coins: a cookie earned by hand sends a shower of spinning coins from where the player clicked to the
/// cookie counter, with the gain beside it for a moment. The caller only marks the source; the coins leave when the
/// cookies really rise, one more per 15 cookies. Cookies that rise on their own launch nothing.
/// </summary>
public sealed class FlyingCoins : HudPanel
{
    public const float SourceSeconds = 1.2f, GainSeconds = 1.6f;

    /// <summary>One coin of the shower, in canvas units and unscaled seconds.</summary>
    public sealed class Coin
    {
        public Vector2 from;
        public Vector2 bend;
        public float start;
        public float length;
        public float size;
    }

    static readonly Rgba GainInk = new(0.55f, 0.36f, 0.05f, 1);

    private readonly List<Coin> coins = [];
    // the top bar's cookie counter, where the coins fly
    private GuiRect counter = new(18, 12, 44, 44);
    private double lastCookies = double.NaN;
    private Vector2? source;
    private float sourceUntil, gainUntil;
    private GuiStyle? gainStyle;
    private string gainText = "";

    internal FlyingCoins() { }

    /// <summary>The coins in flight (or waiting to leave).</summary>
    public IReadOnlyList<Coin> InFlight => coins;

    /// <summary>Canvas rect of the top bar's cookie counter, where the coins fly.</summary>
    public GuiRect Counter => counter;

    /// <summary>The marked source, while one waits for a gain.</summary>
    public Vector2? Source => source;

    /// <summary>The cookies seen by the last step (NaN before the first).</summary>
    internal double LastCookies => lastCookies;

    /// <summary>Tests: forgets the mark.</summary>
    internal void DropSource() => source = null;

    /// <summary>The top bar tells where it drew the cookie counter.</summary>
    internal void AimAt(GuiRect cookieCounter) => counter = cookieCounter;

    /// <summary>Marks a canvas point the coins of the next gain (within 1.2 s) fly from; a later mark replaces it.</summary>
    public void MarkFrom(Vector2 canvas)
    {
        source = canvas;
        sourceUntil = (float)Hud.Now + SourceSeconds;
    }

    /// <summary>How many coins a gain launches: 3, one more per whole 15 cookies, 14 at most.</summary>
    public static int Count(double gain) => (int)Math.Clamp(3 + Math.Floor(gain / 15), 3, 14);

    /// <summary>
    /// The per-frame launch: the first step only notes the cookies; a later rise of half a cookie or more while a
    /// source is marked launches the shower from it and shows the gain. A rise without a source only moves the mark.
    /// </summary>
    internal void Step()
    {
        if (!Game.HasBackend) return;
        double cookies = Game.State.cookies;
        if (double.IsNaN(lastCookies))
        {
            lastCookies = cookies;
            return;
        }
        double gain = cookies - lastCookies;
        lastCookies = cookies;
        float now = (float)Hud.Now;
        if (!(gain >= 0.5) || source is not { } from || now > sourceUntil) return;
        source = null;
        int count = Count(gain);
        var random = Game.Random;
        float Between(float a, float b) => a + (b - a) * (float)random.NextDouble();
        for (int i = 0; i < count; i++)
        {
            Vector2 spread;
            do spread = new Vector2(Between(-1, 1), Between(-1, 1));
            while (spread.LengthSquared() > 1);
            coins.Add(new Coin
            {
                from = from + spread * 26,
                bend = new Vector2(Between(-120, 120), Between(-220, -120)),
                start = now + 0.05f * i,
                length = Between(0.6f, 0.85f),
                size = Between(30, 40),
            });
        }
        gainUntil = now + GainSeconds;
        gainText = "+" + HudNumbers.FormatWhole((long)Math.Round(gain, MidpointRounding.AwayFromZero));
    }

    /// <summary>Where a coin is and how large, a time after its launch; false before it leaves and after it lands.</summary>
    public static bool At(Coin c, Vector2 target, float now, out Vector2 at, out float width, out float height)
    {
        at = default;
        width = height = 0;
        float u = (now - c.start) / c.length;
        if (u < 0 || u > 1) return false;
        float e = Hud.Clamp01(u * u * (3 - 2 * u));
        var control = c.from + c.bend + (target - c.from) * 0.35f;
        at = Vector2.Lerp(Vector2.Lerp(c.from, control, e), Vector2.Lerp(control, target, e), e);
        height = (1 - 0.35f * e) * c.size * (u < 0.12f ? u / 0.12f : 1);
        width = MathF.Abs(MathF.Cos((now - c.start) * 9)) * height;
        return true;
    }

    /// <summary>The coins in flight towards the cookie counter and the gain under it (repaint).</summary>
    internal void Draw()
    {
        var hud = Hud;
        hud.Probe("DrawCoins");
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        float now = (float)hud.Now;
        int kept = 0;
        for (int i = 0; i < coins.Count; i++)
            if (now <= coins[i].start + coins[i].length) coins[kept++] = coins[i];
        coins.RemoveRange(kept, coins.Count - kept);
        var target = counter.Center;
        // the painted coin squeezed to its spin; without it the icon's own drawing (a "?")
        var coin = hud.Icon("logo_coin")?.Texture;
        foreach (var c in coins)
        {
            if (!At(c, target, now, out var p, out float w, out float h) || w < 0.5f) continue;
            var r = new GuiRect(p.X - w / 2, p.Y - h / 2, w, h);
            if (coin is not null) Hud.DrawArtwork(r, coin);
            else hud.DrawIcon(r, "logo_coin");
        }
        if (now >= gainUntil) return;
        if (gainStyle is null)
        {
            hud.Styles();
            gainStyle = Hud.Copy(hud.numberSmall!, "coin gain");
            gainStyle.FontSize = 22;
            gainStyle.Alignment = TextAnchor.MiddleLeft;
        }
        Hud.TextColour(gainStyle, GainInk.WithAlpha(Hud.Clamp01((gainUntil - now) * 2)));
        // right of the alerts column, which starts under the counter
        gui.Label(new GuiRect(counter.X + 90, counter.YMax + 4, 200, 28), gainText, gainStyle);
    }
}
