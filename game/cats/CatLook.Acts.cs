using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Acts: named states the look plays instead of its walk and idle, with their root-motion tables.
public sealed partial class CatLook
{
    /// <summary>Per-frame offsets of an act's model (position, Euler degrees, scale), its prop swap frame and how far ahead the prop lies.</summary>
    public sealed class RootTable
    {
        public float fps = 30;
        public Vector3[] pos = [], euler = [], scale = [];
        public int swapFrame = -1;
        public float ahead = DefaultAhead;
        public int Rows => pos.Length;
    }

    public const float DefaultAhead = 0.41f;

    // the motion tables of the art this look was made from; none on a look made without them
    private CatActTables? acts;

    /// <summary>Mood suffixes, tried in this order.</summary>
    public static readonly string[] Moods = ["_Tired", "_Stressed", "_Excited"];

    /// <summary>Acts without a state of their own, and the state that shows them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Fallbacks = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Drink"] = "Eat", ["Knocked"] = "Land", ["Bath"] = "Sleep", ["Itch"] = "Complain", ["Repair"] = "Work_Recycler",
        ["BiteCable"] = "Complain", ["BreakPipe"] = "Complain", ["Gorge"] = "Eat", ["Locked"] = "Complain",
    };

    // ---- act state
    private string? act, actState, rootState;
    private bool actOnce;
    private Vector3 rootLast, rootCarry;

    public string? Act => act;

    private bool Active => anim is { Enabled: true } && !anim.IsDestroyed;

    /// <summary>Asks for an act (none stops the current one); called every frame by the owner.</summary>
    public void SetAct(string? name, bool once)
    {
        if (external) { act = null; actState = null; return; }
        if (name == act) { KeepPlaying(); return; }
        act = name;
        actOnce = once;
        if (anim is not null && clips && Active)
        {
            var state = Resolve(name);
            if (state is not null) anim.CrossFade(state, 0.2f);
            else if (actState is not null) anim.CrossFade("Idle", 0.25f);
            actState = state;
            PlayActFace(state);
        }
        else actState = null;
    }

    /// <summary>The controller state that shows an act: the name, the name without its mood, or its fallback; none otherwise.</summary>
    public string? Resolve(string? name)
    {
        if (name is null) return null;
        if (Has(name)) return name;
        foreach (var m in Moods)
        {
            if (!name.EndsWith(m, StringComparison.Ordinal)) continue;
            name = WithoutMood(name, m.Length);
            if (Has(name)) return name;
            break;
        }
        return Fallbacks.TryGetValue(name, out var f) && Has(f) ? f : null;
    }

    private Dictionary<string, string>? moodless;

    // the owner asks by name every time an act changes: the look makes each shortened name once
    private string WithoutMood(string name, int suffix)
    {
        moodless ??= new(StringComparer.Ordinal);
        if (!moodless.TryGetValue(name, out var cut)) moodless[name] = cut = name[..^suffix];
        return cut;
    }

    /// <summary>Whether the controller has a state of that name on its base layer.</summary>
    public bool Has(string state) => anim is not null && anim.HasState(0, state);

    /// <summary>Keeps the act going: a once-played act returns to Idle at its end, a looping one restarts when something else took over.</summary>
    public void KeepPlaying()
    {
        if (actState is null || anim is null || !Active || anim.IsInTransition) return;
        var cur = anim.GetCurrentState(0);
        if (actOnce)
        {
            if (cur.Name == actState && cur.NormalizedTime >= 1) { anim.CrossFade("Idle", 0.2f); actState = null; }
        }
        else if (cur.Name != actState || (!cur.Loop && cur.NormalizedTime >= 1)) anim.CrossFade(actState, 0.15f);
    }

    partial void ApplyRoots(ref Vector3 position, ref Quaternion rotation, ref Vector3 scale)
    {
        if (acts?.Root(actState) is not { } table || anim is null || !Active) { EndRoots(); return; }
        float t;
        var cur = anim.GetCurrentState(0);
        if (cur.Name == actState) t = cur.Length * Math.Clamp(cur.NormalizedTime, 0, 1) * table.fps;
        else if (anim.IsInTransition && anim.NextState == actState) t = 0;
        else { EndRoots(); return; }
        int k = Math.Clamp((int)MathF.Floor(t), 0, table.Rows - 1);
        rootState = actState;
        rootLast = table.pos[k];
        position += table.pos[k] * baseScale;
        var e = table.euler[k] * (MathF.PI / 180);
        // z, then x, then y
        rotation *= Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
        scale *= table.scale[k];
    }

    /// <summary>Hands the last offset of an ended act over to the owner, so the cat stays where the act left it.</summary>
    public void EndRoots()
    {
        if (rootState is null) return;
        rootCarry += rootLast;
        rootLast = Vector3.Zero;
        rootState = null;
    }

    /// <summary>The offsets of ended acts waiting for the owner; zero afterwards.</summary>
    public Vector3 TakeRootCarry()
    {
        var c = rootCarry;
        rootCarry = Vector3.Zero;
        return c;
    }

    /// <summary>Whether the act being played has passed the frame where its prop swaps (true when it has no such frame).</summary>
    public bool PastSwap(string? name)
    {
        if (name is null || name != act) return false;
        if (acts?.Root(actState) is not { } table || table.swapFrame < 0 || anim is null || !Active) return true;
        var cur = anim.GetCurrentState(0);
        if (cur.Name != actState) return false;
        return cur.NormalizedTime * cur.Length * table.fps >= table.swapFrame;
    }

    /// <summary>The state a clip is stored under: the clip name without a leading "Cat_".</summary>
    public static string StateOf(string clip) => clip.StartsWith("Cat_", StringComparison.Ordinal) ? clip[4..] : clip;

    /// <summary>A root table from its text; none when it has no frames. Throws on text that cannot be read.</summary>
    internal static RootTable? ParseRoots(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var o = doc.RootElement;
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("the table is not an object");
        if (!o.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Array || frames.GetArrayLength() == 0) return null;
        var t = new RootTable();
        if (o.TryGetProperty("fps", out var fps) && fps.ValueKind != JsonValueKind.Null) t.fps = Number(fps);
        if (!(t.fps > 0) || float.IsInfinity(t.fps)) throw new FormatException("fps " + t.fps.ToString(CultureInfo.InvariantCulture) + " is not positive");
        if (o.TryGetProperty("props", out var props) && props.ValueKind == JsonValueKind.Object)
        {
            if (props.TryGetProperty("swap_frame", out var sw) && sw.ValueKind != JsonValueKind.Null) t.swapFrame = sw.GetInt32();
            if (props.TryGetProperty("prop_ahead_m", out var ah) && ah.ValueKind != JsonValueKind.Null) t.ahead = Number(ah);
        }
        int n = frames.GetArrayLength();
        t.pos = new Vector3[n]; t.euler = new Vector3[n]; t.scale = new Vector3[n];
        int k = 0;
        foreach (var row in frames.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Array) throw new FormatException("row " + k + " is not an array");
            Span<float> v = [0, 0, 0, 0, 0, 0, 1, 1, 1];
            int i = 0;
            foreach (var x in row.EnumerateArray())
            {
                if (i >= 9) break;
                v[i++] = Number(x);
            }
            t.pos[k] = new Vector3(v[0], v[1], v[2]);
            t.euler[k] = new Vector3(v[3], v[4], v[5]);
            t.scale[k] = new Vector3(v[6], v[7], v[8]);
            k++;
        }
        return t;
    }

    internal static float Number(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw new FormatException("a value is not a number: " + e.GetRawText());
}
