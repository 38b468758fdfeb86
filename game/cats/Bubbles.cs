using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The cats talk in pictograms: at most one line per cat, from say requests (set pieces, the demo), from the
/// crowd's trigger keys twice a second, and from short chats that two idle neighbours start by themselves. A line
/// plays the cat's voice when it first shows. Drawn over the cats in the interface's world-label pass.
/// </summary>
public sealed partial class Bubbles : GameView
{
    public enum Kind { Auto, Talk, Shout, Think, Complaint }

    /// <summary>One shown or queued line.</summary>
    public sealed class Line
    {
        public string[] glyphs = [];
        public Kind kind;
        public float length, start, until;
        public bool fromState;
        public int priority;
        public TalkArt.Shape? shape;
        public string? trigger;
    }

    private struct StateEntry
    {
        public string trigger;
        public float next;
    }

    private struct Queued
    {
        public string catId;
        public float start;
        public Line line;
    }

    public static readonly Rgba Cream = new(1, 0.973f, 0.918f, 1), Plum = new(0.23f, 0.16f, 0.25f, 1), Neutral = new(0.55f, 0.48f, 0.58f, 1);
    public const float StateEvery = 0.5f, ChatEvery = 1.5f, PartnerReach = 2.2f, LineGap = 1.9f, LineLength = 2.6f;

    private TalkData data = new();
    private TalkArt? art;
    internal readonly Dictionary<string, Line> lines = new(StringComparer.Ordinal);
    private readonly List<Queued> queue = [];
    private readonly Dictionary<string, StateEntry> states = new(StringComparer.Ordinal);
    internal readonly List<float> conversationsEnd = [];
    private float stateTimer, chatTimer;
    private object? stateOf;

    public TalkData Data => data;
    public TalkArt? Art { get => art; set => art = value; }
    /// <summary>Bubbles drawn in the last repaint.</summary>
    public int Shown { get; private set; }
    /// <summary>The presentation randomness of picks and chats; the crowd's when not set.</summary>
    public CrowdRandom? Rand { get; set; }

    private CrowdRandom R => Rand ?? Crowd?.Rand ?? (Rand = new CrowdRandom(Game.Random));
    // the frame clock; a clock stepped further by hand (sheets, tests) is kept
    private float Now => MathF.Max(stepped, (float)Time.Time);
    private float stepped;
    private CatCrowd? Crowd => Game.Crowd as CatCrowd;

    protected override void OnInit()
    {
        data = TalkData.Load(Game);
        art = Game.Assets.Load<object>("Talk/TalkArt") as TalkArt;
    }

    /// <summary>Replaces the talk data (tests and sheets).</summary>
    public void Use(TalkData talk) => data = talk ?? new TalkData();

    protected override void OnFrame()
    {
        if (Started) Step(Now, Time.DeltaTime);
    }

    // ------------------------------------------------------------------ requests

    /// <summary>Queues a said line; nothing for no cat or no glyphs. Lasts seconds, else 2.6 s for one glyph and 3.4 s for more.</summary>
    public void Say(string? catId, string[]? glyphs, Kind kind = Kind.Auto, float seconds = 0, float delay = 0)
    {
        if (catId is null || glyphs is null || glyphs.Length == 0) return;
        var line = new Line
        {
            glyphs = glyphs,
            kind = kind == Kind.Auto ? KindOf(glyphs) : kind,
            priority = 5,
            length = seconds > 0 ? seconds : glyphs.Length == 1 ? 2.6f : 3.4f,
        };
        queue.Add(new Queued { catId = catId, start = Now + MathF.Max(0, delay), line = line });
    }

    /// <summary>Says a phrase of the trigger's pool; nothing for a trigger without phrases.</summary>
    public void SayPool(string? catId, string? trigger, Kind kind = Kind.Auto, float delay = 0) =>
        Say(catId, data.Pick(trigger, R), kind, 0, delay);

    /// <summary>Every cat of the list says the glyphs, each one wave later than the one before.</summary>
    public void Chorus(IReadOnlyList<string> cats, string[] glyphs, Kind kind = Kind.Auto, float seconds = 0, float wave = 0)
    {
        for (int i = 0; i < cats.Count; i++) Say(cats[i], glyphs, kind, seconds, i * wave);
    }

    /// <summary>Plays a conversation between a and b (a random one for a negative index); false without cats or conversations.</summary>
    public bool Converse(string? a, string? b, int index = -1)
    {
        int n = data.conversations.Count;
        if (a is null || b is null || n == 0) return false;
        var talk = data.conversations[index < 0 ? R.Range(0, n) : index % n];
        for (int i = 0; i < talk.lines.Count; i++) Say(i % 2 == 0 ? a : b, talk.lines[i].glyphs, Kind.Auto, LineLength, LineGap * i);
        float c = LineGap * Math.Max(0, talk.lines.Count - 1) + LineLength;
        Crowd?.Chat(a, b, c + 0.3f);
        conversationsEnd.Add(Now + c);
        return true;
    }

    /// <summary>The cat shows a said line.</summary>
    public bool Talking(string? catId) => catId is not null && lines.TryGetValue(catId, out var l) && !l.fromState;

    /// <summary>The cat's line, if it shows one.</summary>
    public Line? LineOf(string? catId) => catId is not null && lines.TryGetValue(catId, out var l) ? l : null;

    /// <summary>A voice of the situation for the cat, with a slight pitch jitter.</summary>
    public void PlaySound(string? catId, string situation, float volume = 0.8f) =>
        Game.CatAudio?.Play(catId, situation, volume, 0.06f);

    // ------------------------------------------------------------------ frame

    /// <summary>The frame: due lines show, old ones go, and the state pass and chat attempts run on their timers.</summary>
    internal void Step(float now, float dt)
    {
        if (!Game.HasBackend) return;
        stepped = now;
        // ids are per house: another house's "c3" must not inherit this one's bubble
        if (!ReferenceEquals(stateOf, Game.State))
        {
            stateOf = Game.State;
            lines.Clear();
            queue.Clear();
            states.Clear();
            conversationsEnd.Clear();
        }
        for (int i = queue.Count - 1; i >= 0; i--)
        {
            var q = queue[i];
            if (q.start > now) continue;
            q.line.start = now;
            q.line.until = now + q.line.length;
            q.line.shape = PickShape(q.line);
            lines[q.catId] = q.line;
            Voice(q.catId, q.line);
            queue.RemoveAt(i);
        }
        expired.Clear();
        foreach (var (id, l) in lines)
            if (l.until < now) expired.Add(id);
        foreach (var id in expired) lines.Remove(id);
        for (int i = conversationsEnd.Count - 1; i >= 0; i--)
            if (conversationsEnd[i] < now) conversationsEnd.RemoveAt(i);
        stateTimer -= dt;
        if (stateTimer <= 0)
        {
            stateTimer = StateEvery;
            StatePass(now);
        }
        chatTimer -= dt;
        if (chatTimer <= 0)
        {
            chatTimer = ChatEvery;
            TryChat();
        }
    }

    private readonly List<string> expired = [];

    private void StatePass(float now)
    {
        if (Crowd is not { } crowd) return;
        var agents = crowd.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.id is not { } id) continue;
            var trigger = a.Mood.Bubble;
            lines.TryGetValue(id, out var shown);
            if (trigger is null || !data.Has(trigger))
            {
                states.Remove(id);
                if (shown is { fromState: true }) lines.Remove(id);
                continue;
            }
            bool instant = trigger is "landed" or "petted";
            bool urgent = Urgent(trigger);
            if (!states.TryGetValue(id, out var entry) || entry.trigger != trigger)
                entry = new StateEntry { trigger = trigger, next = now + (instant ? 0 : R.Range(0f, 1.2f)) };
            if (now >= entry.next)
            {
                if (shown is null || shown.fromState)
                {
                    bool visible = shown is not null && shown.until > now;
                    bool same = visible && shown!.trigger == trigger;
                    var glyphs = instant && visible ? shown!.glyphs : data.Pick(trigger, R);
                    // a pool without phrases has nothing to show
                    if (glyphs is { Length: > 0 })
                    {
                        var line = new Line
                        {
                            glyphs = glyphs,
                            kind = KindOf(glyphs),
                            fromState = true,
                            trigger = trigger,
                            priority = Priority(trigger),
                            start = same ? shown!.start : now,
                            until = now + (instant ? 2.2f : urgent ? 3.5f : 3f),
                        };
                        line.shape = same ? shown!.shape : PickShape(line);
                        lines[id] = line;
                        if (!same) Voice(id, line);
                    }
                }
                entry.next = now + (instant ? 0.5f : urgent ? 7.5f : 13f);
            }
            states[id] = entry;
        }
    }

    private readonly List<CatCrowd.Agent> candidates = [];

    internal void TryChat()
    {
        if (Crowd is not { } crowd) return;
        var rig = Game.Rig;
        float dist = rig?.Distance ?? 0;
        if (conversationsEnd.Count >= (dist > 30 ? 2 : 4)) return;
        var cam = rig?.Camera;
        candidates.Clear();
        var agents = crowd.Agents;
        for (int i = 0; i < agents.Count; i++)
            if (Free(agents[i]) && OnScreen(cam, agents[i])) candidates.Add(agents[i]);
        if (candidates.Count < 2) return;
        var first = candidates[R.Range(0, candidates.Count)];
        CatCrowd.Agent? partner = null;
        float best = PartnerReach;
        var at = first.go!.Position;
        foreach (var c in candidates)
        {
            if (c == first || c.room != first.room) continue;
            float d = Vector3.Distance(at, c.go!.Position);
            if (d < best) { best = d; partner = c; }
        }
        if (partner is not null) Converse(first.id, partner.id);
    }

    /// <summary>An idle cat that may start a chat: in a room, not staged, busy, hungry, talking or on its way anywhere.</summary>
    public bool Free(CatCrowd.Agent a) =>
        a.go is { IsDestroyed: false, ActiveInHierarchy: true } && a.data is not null && a.moduleId is not null && a.id is not null
        && !a.Gaze.Staged && !a.Hand.Held && !a.Hand.Flying && !a.working && a.Errand.Snack is null && a.Errand.Hungry is null && a.Mood.Bubble is null
        && a.Gaze.Seconds <= 0 && !lines.ContainsKey(a.id) && a.stationId is null && a.Outing.Stage == 0 && a.act is null
        && !a.Acts.Napping && !a.Errand.Nap && !a.Errand.Sweep && a.Errand.Potty is null && a.Errand.Accident is null && !a.Asked.Potty && !a.Asked.Nap && !a.Asked.Meal
        && !a.Riding && a.Errand.Mischief is null && a.Acts.Strike is null && !a.Errand.Repair && a.Errand.LockedSide == 0
        && a.Walk.To is null && a.Errand.Play is null && a.Errand.Bath is null && a.Asked.Care is null;

    private static bool OnScreen(Camera? cam, CatCrowd.Agent a)
    {
        if (cam is null || a.go is null) return false;
        var v = cam.WorldToViewport(a.go.Position);
        return v.Z > 0 && v.X > 0.05f && v.X < 0.8f && v.Y > 0.1f && v.Y < 0.9f;
    }

    // ------------------------------------------------------------------ rules

    public static Kind KindOf(string[] glyphs)
    {
        foreach (var g in glyphs)
            if (g is "RAGE" or "DEMAND" or "STEAM" or "VEIN") return Kind.Shout;
        return glyphs.Length > 0 && glyphs[0] is "SLEEP" or "SLEEPY" ? Kind.Think : Kind.Talk;
    }

    public static bool Urgent(string trigger) =>
        trigger is "hungry" or "thirsty" or "sick_or_injured" or "scared" or "hidden_hungry" or "squabble_no_fun"
        || trigger.StartsWith("no_", StringComparison.Ordinal);

    public static int Priority(string trigger) => trigger switch
    {
        "petted" or "landed" => 9,
        "scared" or "hidden_hungry" => 8,
        "hungry" or "thirsty" or "sick_or_injured" => 7,
        "stressed" or "tired" or "squabble_no_fun" => 6,
        "resting" => 3,
        _ when trigger.StartsWith("no_", StringComparison.Ordinal) => 6,
        _ => 4,
    };

    /// <summary>The bubble type a line wants.</summary>
    public static string ShapeType(Line line)
    {
        var g = line.glyphs;
        switch (line.kind)
        {
            case Kind.Shout: return "SHOUT";
            case Kind.Think: return "THINK";
            case Kind.Complaint: return "COMPLAIN";
        }
        string first = g.Length > 0 ? g[0] : "";
        if (Array.IndexOf(g, "LOVE") >= 0 || Array.IndexOf(g, "PAIR") >= 0 || first == "HEART") return "LOVE";
        if (first == "SMUG" || Array.IndexOf(g, "STEAL") >= 0 || Array.IndexOf(g, "MAFIA") >= 0) return "WHISPER";
        if (first == "HAPPY" && (Array.IndexOf(g, "PLAY") >= 0 || Array.IndexOf(g, "TOY") >= 0 || Array.IndexOf(g, "HEART") >= 0)) return "SING";
        return "TALK";
    }

    /// <summary>A picture for the line among the fitting shapes of its type, else of "TALK"; null draws the built-in bubble.</summary>
    public TalkArt.Shape? PickShape(Line line)
    {
        if (art is null || art.bubbles.Count == 0) return null;
        // counted, then the one drawn found again: a line shown makes no list
        string type = ShapeType(line);
        int count = Fitting(type, line, -1, out _);
        if (count == 0) count = Fitting(type = "TALK", line, -1, out _);
        if (count == 0) return null;
        Fitting(type, line, R.Range(0, count), out var picked);
        return picked;
    }

    // how many shapes of the type with a picture fit the line; the one at index pick, in their order
    private int Fitting(string type, Line line, int pick, out TalkArt.Shape? picked)
    {
        picked = null;
        int n = 0;
        foreach (var s in art!.bubbles)
        {
            if (s.type != type || s.texture is null || !(s.fits >= line.glyphs.Length || s.Stretches)) continue;
            if (n == pick) picked = s;
            n++;
        }
        return n;
    }

    /// <summary>The voice situation of a line as it first shows.</summary>
    public string Situation(string catId, Line line)
    {
        if (Game.HasBackend)
            foreach (var c in Game.State.cats)
                if (c.id == catId && c.growingUntil > Game.State.gameHours) return "kitten";
        if (line.kind == Kind.Complaint) return "complain";
        if (line.fromState)
            return line.trigger switch
            {
                "hungry" or "hidden_hungry" => "hungry",
                "birth" or "expecting" or "proud_parent" or "fed_after_fourth_wall_complaint" => "happy",
                "flirt" => "breeding",
                "scared" or "stressed" or "power_cut" or "pregnant_stressed" or "theft" => "scared",
                "petted" => "purr",
                "pregnant_angry" or "landed" or "squabble_no_fun" => "angry",
                "tired" or "sick_or_injured" or "resting" or "pregnant_sad" => "tired",
                _ => "talk",
            };
        return (line.glyphs.Length > 0 ? line.glyphs[0] : "") switch
        {
            "ANNOY" or "RAGE" or "REFUSE" or "DEMAND" => "angry",
            "HAPPY" or "LOVE" or "SHY" or "PROUD" => "happy",
            "HUNGRY" => "hungry",
            "SICK" or "SLEEPY" => "tired",
            _ => "talk",
        };
    }

    private void Voice(string catId, Line line) => PlaySound(catId, Situation(catId, line));
}
