using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Clip mode: a breeding variant's motion table keys, frame by frame, where the mother, the father and the kitten
// stand relative to the stage point, and names timed events (puffs, the belly, the love curtain).
public sealed partial class BreedingScene
{
    /// <summary>The longest a clip plays, whatever its table says, so a bad table cannot keep a pair staged for good.</summary>
    public const float MaxClipSeconds = 30;
    /// <summary>Numbers per frame: position, Euler angles in degrees, scale.</summary>
    public const int FrameWidth = 9;

    private float[][]? female, male, baby;
    private int fps = 30;
    private float clipLength;
    private int popFrame;
    public readonly List<(string name, float at)> events = [];
    private Quaternion facing = Quaternion.Identity;
    private Node? kitten;
    private Node? prop;
    private Node? effects;
    private bool puffed;

    private static readonly Vector3 Floor = new(0, -0.5f, 0);

    /// <summary>
    /// Reads a motion table into the clip fields; false (and nothing changed) when the scene must fall back: an
    /// unreadable document, a missing or empty "female" or "male" track, a short or non-numeric frame, an "fps"
    /// of 0 or less. The clip lasts at most <see cref="MaxClipSeconds"/>.
    /// </summary>
    public bool Load(string? json)
    {
        if (string.IsNullOrEmpty(json)) return false;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            int rate = 30;
            if (root.TryGetProperty("fps", out var f) && f.ValueKind != JsonValueKind.Null) rate = f.GetInt32();
            if (rate <= 0) return false;
            var actors = root.TryGetProperty("actors", out var a) && a.ValueKind == JsonValueKind.Object ? a : root;
            var fem = Track(actors, "female");
            var mal = Track(actors, "male");
            var kit = Track(actors, "kitten");
            if (fem is not { Length: > 0 } || mal is not { Length: > 0 }) return false;
            float seconds = root.TryGetProperty("seconds", out var s) ? s.GetSingle() : 0;
            var list = new List<(string, float)>();
            if (root.TryGetProperty("events", out var ev) && ev.ValueKind == JsonValueKind.Object)
                foreach (var p in ev.EnumerateObject()) list.Add((p.Name, p.Value.GetSingle()));

            int pop = (int)MathF.Floor(0.75f * fem.Length);
            if (kit is not null)
                for (int i = 0; i < kit.Length; i++)
                    if (kit[i][6] > 0.01f) { pop = i; break; }
            foreach (var (name, at) in list)
                if (name == "pregnant_belly_on") { pop = (int)Math.Round((double)at * rate, MidpointRounding.ToEven); break; }

            fps = rate;
            female = fem;
            male = mal;
            baby = kit;
            clipLength = Math.Min(MathF.Max(seconds, (float)fem.Length / rate), MaxClipSeconds);
            popFrame = pop;
            events.Clear();
            events.AddRange(list);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    // a track that is missing or not an array counts as absent; a bad frame refuses the whole table
    private static float[][]? Track(JsonElement actors, string name)
    {
        if (!actors.TryGetProperty(name, out var track) || track.ValueKind != JsonValueKind.Array) return null;
        var frames = new float[track.GetArrayLength()][];
        int i = 0;
        foreach (var frame in track.EnumerateArray())
        {
            if (frame.ValueKind != JsonValueKind.Array || frame.GetArrayLength() < FrameWidth) throw new FormatException("short frame");
            var v = new float[FrameWidth];
            for (int j = 0; j < FrameWidth; j++) v[j] = frame[j].GetSingle();
            frames[i++] = v;
        }
        return frames;
    }

    /// <summary>The staging of clip mode: the pair at its first frames, their states, the curtain, the effects and the kitten model.</summary>
    public void StartClips()
    {
        facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        stage.Stage(motherId, spot);
        stage.Stage(fatherId, spot + Vector3.Transform(Pos(male![0]), facing));
        if (motherLook is not null) { motherLook.TakeOver(); motherLook.Animator?.Play(clip?.female ?? "Idle", 0, 0); }
        if (fatherLook is not null) { fatherLook.TakeOver(); fatherLook.Animator?.Play(clip?.male ?? "Idle", 0, 0); }
        var art = stage.Art;

        if (events.Any(e => e.name == "curtain_down") && art?.curtain is { } curtain)
        {
            prop = Node.CreateChild("Love curtain");
            prop.Position = spot + Floor;
            prop.Rotation = facing;
            var model = curtain(prop);
            var anim = Animate(model, art.curtainController);
            bool hasState = anim.HasState(0, "Curtain_Love");
            if (art.curtainController is not null) anim.Play("Curtain_Love");
            Game.Log.Info(string.Format(CultureInfo.InvariantCulture, "[Breeding] curtain: renderers {0}, controller {1}, state {2}, avatar {3}",
                model.GetComponentsBelow<MeshRenderer>().Count, art.curtainController?.Name ?? "none", hasState, "none"));
        }

        if (clip is { fx: { } fx, fxController: { } fxc })
        {
            effects = Node.CreateChild("Breed effects");
            effects.Position = spot + Floor;
            effects.Rotation = facing;
            var model = fx(effects);
            var anim = Animate(model, fxc);
            var first = fxc.Layers.Count > 0 && fxc.Layers[0].States.Count > 0 ? fxc.Layers[0].States[0].Clip : null;
            if (first is not null) anim.Play(first.Name);
            Game.Log.Info(string.Format(CultureInfo.InvariantCulture, "[Breeding] effects {0}: renderers {1}, clip {2} {3:0.0} s",
                clip.name, model.GetComponentsBelow<MeshRenderer>().Count, first?.Name ?? "none", first?.Length ?? 0));
        }

        var entry = kittenDef is not null && Game.HasBackend ? stage.LookEntry(Game.Rules.Cat(kittenDef), kittenId) : null;
        var kittenModel = art?.kitten ?? entry?.model;
        if (!failed && kittenDef is not null && kittenModel is not null && baby is not null)
        {
            kitten = Node.CreateChild("Kitten born");
            bool shared = art?.kitten is not null;
            var look = CatLook.Attach(kitten, kittenModel, art?.controller, false, true,
                shared ? entry?.fur : null, shared ? entry?.eyes : null, false, null, null, rand, art?.Acts, Game.Palette.Puff);
            // the look stands its model a unit down for an agent; here the holder is the kitten itself
            if (look.Model is { } m) m.SetLocal(Vector3.Zero, Quaternion.Identity, Vector3.One);
            if (look.Animator is { } ka)
            {
                ka.CullWhenOffScreen = false;
                ka.SetBool("Kitten", true);
                ka.Play("Kitten_Born");
            }
            kitten.LocalScale = new Vector3(0.01f);
        }
        Talk((float)popFrame / fps + 0.2f);
    }

    // the first animator below a prop (one is added when there is none), its colliders gone, on the controller
    private static Animator Animate(Node model, AnimatorController? controller)
    {
        foreach (var c in model.GetComponentsBelow<BoxCollider>()) model.DestroyComponent(c);
        var anim = model.GetComponentsBelow<Animator>().FirstOrDefault() ?? model.AddComponent<Animator>();
        if (controller is not null) anim.Controller = controller;
        return anim;
    }

    /// <summary>Poses a staged cat at a frame: the spot plus the frame's place turned by the facing, its angles and scale.</summary>
    public void Place(string? catId, CatLook? look, float[] frame)
    {
        stage.Pose(catId, spot + Vector3.Transform(Pos(frame), facing), facing * Euler(frame));
        look?.SetScale(new Vector3(frame[6], frame[7], frame[8]));
    }

    /// <summary>Where the kitten stands at frame f: on the floor under the spot plus its place turned by the facing.</summary>
    public Vector3 BabyAt(int f)
    {
        if (baby is not { Length: > 0 }) return spot + Floor;
        var k = baby[Math.Clamp(f, 0, baby.Length - 1)];
        return spot + Floor + Vector3.Transform(Pos(k), facing);
    }

    /// <summary>The clip step: poses, the kitten, the events that are due (each fires once), the pop, hearts and voices.</summary>
    public void UpdateClips()
    {
        if (female is null || male is null) return;
        int f = Math.Min(female.Length - 1, (int)(t * fps));
        Place(motherId, motherLook, female[f]);
        Place(fatherId, fatherLook, male[Math.Min(f, male.Length - 1)]);
        if (kitten is not null && baby is not null)
        {
            var k = baby[Math.Min(f, baby.Length - 1)];
            kitten.Position = BabyAt(f);
            kitten.Rotation = facing * Euler(k);
            kitten.LocalScale = new Vector3(k[6], k[7], k[8]);
        }
        for (int i = events.Count - 1; i >= 0; i--)
        {
            var (name, at) = events[i];
            if (at > t) continue;
            events.RemoveAt(i);
            Fire(name);
        }
        if (prop is not null) puffed = true;
        else if (!puffed && f >= popFrame)
        {
            puffed = true;
            var at = baby is not null ? BabyAt(popFrame) : spot + Vector3.Transform(new Vector3(0, 0, 0.5f), facing);
            Puff(Game, at + new Vector3(0, 0.25f, 0), failed || expecting ? 0.6f : 1, 1);
        }
        Hearts(0.9f, -0.6f);
        Yowl();
    }

    private void Fire(string name)
    {
        switch (name)
        {
            case "puff_in" or "puff_out":
                Puff(Game, spot + new Vector3(0, 0.1f, 0), 1.2f, 1);
                break;
            case "pregnant_belly_on":
                if (expecting) motherLook?.ShowBelly();
                break;
            case "curtain_down" when prop is not null:
                var (centre, size) = Bounds(prop);
                Game.Log.Info(string.Format(CultureInfo.InvariantCulture, "[Breeding] curtain down: bounds {0} size {1}, scale {2}",
                    centre, size, prop.LossyScale));
                break;
        }
    }

    private static (Vector3 centre, Vector3 size) Bounds(Node n)
    {
        bool any = false;
        Vector3 lo = default, hi = default;
        foreach (var r in n.GetComponentsBelow<MeshRenderer>())
        {
            var b = r.WorldBounds;
            lo = any ? Vector3.Min(lo, b.min) : b.min;
            hi = any ? Vector3.Max(hi, b.max) : b.max;
            any = true;
        }
        return any ? ((lo + hi) * 0.5f, hi - lo) : (Vector3.Zero, Vector3.Zero);
    }

    private static Vector3 Pos(float[] k) => new(k[0], k[1], k[2]);

    private const float Deg = MathF.PI / 180;

    // Euler angles in degrees, turned z first, then x, then y
    private static Quaternion Euler(float[] k) => Quaternion.CreateFromYawPitchRoll(k[4] * Deg, k[3] * Deg, k[5] * Deg);
}
