using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Flying coins: a cookie earned by hand sends a shower of spinning coins from where the player clicked to the
// cookie counter, with the gain beside it for a moment. The caller only marks the source; the coins leave when the
// cookies really rise, one more per 15 cookies. Cookies that rise on their own launch nothing.
public sealed partial class Hud
{
    public const float CoinSourceSeconds = 1.2f, GainSeconds = 1.6f;

    static readonly Rgba GainInk = new(0.55f, 0.36f, 0.05f, 1);
    GuiStyle? gainStyle;
    string gainText = "";

    /// <summary>Marks a canvas point the coins of the next gain (within 1.2 s) fly from; a later mark replaces it.</summary>
    public void CoinsFromGui(Vector2 canvas)
    {
        coinSource = canvas;
        coinSourceUntil = (float)Now + CoinSourceSeconds;
    }

    /// <summary>
    /// Marks a world point as the coins' source and pops four coins out of the house there; nothing without the
    /// camera rig's camera or for a point behind it.
    /// </summary>
    public void CoinsFrom(Vector3 world)
    {
        if (Game.Rig?.Camera is not { } cam || !WorldToCanvas(cam, world, out var at)) return;
        CoinsFromGui(at);
        Game.House?.CoinPop(world, 4);
    }

    /// <summary>A world point on the canvas through a camera; false behind it (depth 0 or less).</summary>
    public bool WorldToCanvas(Camera cam, Vector3 world, out Vector2 canvas)
    {
        var p = cam.WorldToScreen(world);
        var view = cam.ViewportSize;
        if (!(p.Z > 0) || !(view.X > 0) || !(view.Y > 0) || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            canvas = default;
            return false;
        }
        canvas = new Vector2(p.X / view.X * vw, p.Y / view.Y * vh);
        return true;
    }

    /// <summary>How many coins a gain launches: 3, one more per whole 15 cookies, 14 at most.</summary>
    public static int CoinCount(double gain) => (int)Math.Clamp(3 + Math.Floor(gain / 15), 3, 14);

    /// <summary>
    /// The per-frame launch: the first step only notes the cookies; a later rise of half a cookie or more while a
    /// source is marked launches the shower from it and shows the gain. A rise without a source only moves the mark.
    /// </summary>
    void StepCoins()
    {
        if (!Game.HasBackend) return;
        double cookies = S.cookies;
        if (double.IsNaN(lastCookies))
        {
            lastCookies = cookies;
            return;
        }
        double gain = cookies - lastCookies;
        lastCookies = cookies;
        float now = (float)Now;
        if (!(gain >= 0.5) || coinSource is not { } source || now > coinSourceUntil) return;
        coinSource = null;
        int count = CoinCount(gain);
        var random = Game.Random;
        float Between(float a, float b) => a + (b - a) * (float)random.NextDouble();
        for (int i = 0; i < count; i++)
        {
            Vector2 spread;
            do spread = new Vector2(Between(-1, 1), Between(-1, 1));
            while (spread.LengthSquared() > 1);
            coins.Add(new Coin
            {
                from = source + spread * 26,
                bend = new Vector2(Between(-120, 120), Between(-220, -120)),
                start = now + 0.05f * i,
                length = Between(0.6f, 0.85f),
                size = Between(30, 40),
            });
        }
        gainShown = (float)gain;
        gainUntil = now + GainSeconds;
        gainText = "+" + HudNumbers.FormatWhole((long)Math.Round(gain, MidpointRounding.AwayFromZero));
    }

    /// <summary>Where a coin is and how large, a time after its launch; false before it leaves and after it lands.</summary>
    public static bool CoinAt(Coin c, Vector2 target, float now, out Vector2 at, out float width, out float height)
    {
        at = default;
        width = height = 0;
        float u = (now - c.start) / c.length;
        if (u < 0 || u > 1) return false;
        float e = Clamp01(u * u * (3 - 2 * u));
        var control = c.from + c.bend + (target - c.from) * 0.35f;
        at = Vector2.Lerp(Vector2.Lerp(c.from, control, e), Vector2.Lerp(control, target, e), e);
        height = (1 - 0.35f * e) * c.size * (u < 0.12f ? u / 0.12f : 1);
        width = MathF.Abs(MathF.Cos((now - c.start) * 9)) * height;
        return true;
    }

    /// <summary>The coins in flight towards the cookie counter and the gain under it (repaint).</summary>
    void DrawCoins()
    {
        Probe(nameof(DrawCoins));
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        float now = (float)Now;
        int kept = 0;
        for (int i = 0; i < coins.Count; i++)
            if (now <= coins[i].start + coins[i].length) coins[kept++] = coins[i];
        coins.RemoveRange(kept, coins.Count - kept);
        var target = cookieCounter.Center;
        // the painted coin squeezed to its spin; without it the icon's own drawing (a "?")
        var coin = Icon("logo_coin")?.Texture;
        foreach (var c in coins)
        {
            if (!CoinAt(c, target, now, out var p, out float w, out float h) || w < 0.5f) continue;
            var r = new GuiRect(p.X - w / 2, p.Y - h / 2, w, h);
            if (coin is not null) DrawArtwork(r, coin);
            else DrawIcon(r, "logo_coin");
        }
        if (now >= gainUntil) return;
        if (gainStyle is null)
        {
            Styles();
            gainStyle = Copy(numberSmall!, "coin gain");
            gainStyle.FontSize = 22;
            gainStyle.Alignment = TextAnchor.MiddleLeft;
        }
        TextColour(gainStyle, GainInk.WithAlpha(Clamp01((gainUntil - now) * 2)));
        // right of the alerts column, which starts under the counter
        gui.Label(new GuiRect(cookieCounter.X + 90, cookieCounter.YMax + 4, 200, 28), gainText, gainStyle);
    }
}
