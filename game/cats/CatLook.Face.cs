using System.Text.Json;

namespace Tobrisca.Game;

// The face: authored tables of blend shape weights, or the procedural face that follows the cat's state.
public sealed partial class CatLook
{
    /// <summary>A face table read once: fps, frames to play and the weights per shape name, in file order.</summary>
    public sealed class FaceTable
    {
        public float fps = 30;
        public int frames;
        public readonly List<(string shape, float[] weights)> weights = [];

        /// <summary>Reads a table; throws on text that cannot be read, and on an "fps" that is not positive.</summary>
        public static FaceTable Parse(string text)
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) throw new FormatException("the table is not an object");
            var t = new FaceTable();
            if (o.TryGetProperty("fps", out var fps) && fps.ValueKind != JsonValueKind.Null) t.fps = Number(fps);
            // a table that never advances would hold its face for ever
            if (!(t.fps > 0) || float.IsInfinity(t.fps)) throw new FormatException("fps is not positive");
            if (o.TryGetProperty("frames", out var fr) && fr.ValueKind != JsonValueKind.Null) t.frames = fr.GetInt32();
            if (o.TryGetProperty("weights", out var w) && w.ValueKind == JsonValueKind.Object)
                foreach (var m in w.EnumerateObject())
                {
                    if (m.Value.ValueKind != JsonValueKind.Array || m.Value.GetArrayLength() == 0) continue;
                    var list = new float[m.Value.GetArrayLength()];
                    int i = 0;
                    foreach (var x in m.Value.EnumerateArray()) list[i++] = Number(x);
                    t.weights.Add((m.Name, list));
                }
            return t;
        }
    }


    // ---- table playback
    public readonly Dictionary<int, float[]> faceTable = [];
    private float faceFps = 30, faceT = -1;
    private int faceFrames;

    // ---- procedural face
    private float smile, sad, worry, angry, squint, baseEnojo, baseTrizte;
    // the blinks' own stream, seeded from the look's phase (drawn from the run's random at attach): seeded in the
    // demo like the rest of the views, and drawing nothing more from the run's stream, so the other views' draws
    // keep their order
    private Random? faceRandom;

    private static Random FaceStream(float phase) => new(BitConverter.SingleToInt32Bits(phase));
    private readonly int[] tableShapes = new int[8];

    /// <summary>Starts a face table at once, replacing one that plays. Text that cannot be read plays nothing.</summary>
    public void PlayFace(string? text)
    {
        if (text is null || face is null) return;
        FaceTable t;
        try { t = FaceTable.Parse(text); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException) { return; }
        PlayFace(t);
    }

    /// <summary>Starts a face table that was read already.</summary>
    public void PlayFace(FaceTable? t)
    {
        if (t is null || face is null) return;
        faceFps = t.fps;
        faceFrames = t.frames;
        faceTable.Clear();
        foreach (var (shape, w) in t.weights)
        {
            int i = FindShape(shape);
            if (i < 0) continue;
            faceTable[i] = w;
            faceFrames = Math.Max(faceFrames, w.Length);
        }
        faceT = faceTable.Count > 0 ? 0 : -1;
    }

    /// <summary>Plays the face table of a state when it has one; otherwise a table that plays goes on.</summary>
    public void PlayActFace(string? state)
    {
        if (acts?.Face(state) is { } t) PlayFace(t);
    }

    partial void FaceStep(float dt, bool resting, bool happy, bool flying, bool unhappy)
    {
        if (faceT >= 0) { TableFace(dt); return; }

        blinkIn -= dt;
        if (blinkIn <= 0)
        {
            blinkLeft = 0.13f;
            faceRandom ??= FaceStream(phase);
            blinkIn = 2 + (float)faceRandom.NextDouble() * 3;
        }
        float blink = resting || blinkLeft > 0 ? 100 : 0;
        if (blinkLeft > 0) blinkLeft -= dt;
        Shape(blinkL, blink); Shape(blinkR, blink);

        smile = Toward(smile, happy || flying ? 85 : 0, 300 * dt);
        sad = Toward(sad, pregMood == 2 || unhappy ? 75 : 0, 200 * dt);
        worry = Toward(worry, pregMood is 2 or 3 ? 70 : 0, 200 * dt);
        angry = Toward(angry, pregMood == 1 ? 85 : 0, 200 * dt);
        squint = Toward(squint, pregMood == 1 ? 30 : pregMood == 3 ? 45 : 0, 200 * dt);

        Shape(smileL, smile); Shape(smileR, smile);
        Shape(sadL, sad); Shape(sadR, sad);
        float brow = MathF.Max(MathF.Max(sad, worry), baseTrizte);
        Shape(browL, brow); Shape(browR, brow);
        float anger = MathF.Max(angry, baseEnojo);
        Shape(enojoL, anger); Shape(enojoR, anger);
        if (blinkLeft <= 0 && !resting) { Shape(lowL, squint); Shape(lowR, squint); }
    }

    private void TableFace(float dt)
    {
        faceT += dt;
        int u = (int)MathF.Floor(faceT * faceFps);
        tableShapes[0] = blinkL; tableShapes[1] = blinkR; tableShapes[2] = smileL; tableShapes[3] = smileR;
        tableShapes[4] = sadL; tableShapes[5] = sadR; tableShapes[6] = browL; tableShapes[7] = browR;
        foreach (var s in tableShapes) if (s >= 0 && !faceTable.ContainsKey(s)) Shape(s, 0);
        if (u < faceFrames)
        {
            foreach (var (i, w) in faceTable) Shape(i, 100 * w[Math.Min(u, w.Length - 1)]);
            return;
        }
        foreach (var (i, _) in faceTable) Shape(i, 0);
        faceT = -1;
    }

    private static float Toward(float v, float target, float step) =>
        v < target ? MathF.Min(v + step, target) : MathF.Max(v - step, target);
}
