using System.Collections;
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Gestures no operation can make, played as scripted strokes, one captured frame per step: a hot-bar item
// carried onto something in the house, and the pack-opening cut.
public abstract partial class DemoScene
{
    public const int CarrySteps = 46, CarryStart = 10, CarryRest = 8;
    public const int CutSteps = 43, CutWaitLimit = 120, CutSettle = 20;

    /// <summary>
    /// A carried icon travels from the hot-bar slot of the key to just above the target, easing in and out and
    /// following a target that moves; it only shows the drag, the scene does the matching operation itself.
    /// </summary>
    public IEnumerator CarryTo(string key, Node? target)
    {
        var hud = Game.Hud;
        var from = Driver.SlotCentre(key);
        Driver.Carry(key, from);
        yield return Frames(CarryStart);
        for (int i = 0; i < CarrySteps; i++)
        {
            var to = from;
            if (target is not null && Node.Alive(target) && Game.Rig.Camera is { } cam)
            {
                // the camera answers pixels from the top; the pointer layer's points, which the interface takes, from the bottom
                var sp = cam.WorldToScreen(target.Position + Vector3.UnitY * 0.4f);
                to = hud.ToGui(new Vector2(sp.X, cam.ViewportSize.Y - sp.Y));
            }
            Driver.Carry(key, Vector2.Lerp(from, to, Ease(i / (float)(CarrySteps - 1))));
            yield return Capture();
        }
        yield return Frames(CarryRest);
        Driver.Carry(null, Vector2.Zero);
    }

    /// <summary>Smoothstep of t clamped to [0, 1].</summary>
    public static float Ease(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return Math.Clamp(t * t * (3 - 2 * t), 0, 1);
    }

    /// <summary>
    /// Strokes the pack-opening pointer along its cut line once the scene reaches the cut (waiting at most
    /// <see cref="CutWaitLimit"/> frames), a little past both ends with a slight wobble; the optional still is
    /// taken half-way. The pointer is the player's again afterwards.
    /// </summary>
    public IEnumerator DemoCut(string? still, StillSubject? subject = null)
    {
        var packs = Game.Packs;
        yield return Until(() => packs.Current == PackOpening.Phase.Cut, CutWaitLimit);
        yield return Frames(CutSettle);
        var (a, b) = Driver.PackCutLine;
        float screenH = Game.Host?.Height ?? height;
        for (int i = 0; i < CutSteps; i++)
        {
            Driver.PackPointer = CutPoint(a, b, i, screenH);
            yield return Capture();
            if (still is not null && i == CutSteps / 2) yield return Still(still, subject);
        }
        Driver.PackPointer = null;
    }

    /// <summary>Step i of the cut stroke: from a little before a to a little past b (clamped to the line), wobbling up and down.</summary>
    public static Vector2 CutPoint(Vector2 a, Vector2 b, int i, float screenHeight)
    {
        float u = Math.Clamp(i / (float)(CutSteps - 1), 0, 1);
        float t = Math.Clamp(-0.06f + 1.12f * u, 0, 1);
        return a + (b - a) * t + new Vector2(0, MathF.Sin(0.6f * i) * 0.02f * screenHeight);
    }
}
