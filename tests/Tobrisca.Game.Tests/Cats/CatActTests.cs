/*
 * Checks how a CatLook turns the name of an act into an animator state, moves the model by a table
 * of offsets and tells when a prop is swapped. Most of the data is built in memory: Rows writes
 * the table's JSON, Tables puts it in a CatArt, Loaded parses it, and Look makes a cat whose
 * controller has Idle and the named states. Time passes when a test calls Advance on the animator;
 * Still then makes the look apply the result.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>Acts: resolving names to states, root-motion tables, the prop swap, table loading and the shipped clips.</summary>
public class CatActTests
{
    /// <summary>
    /// Used for its model alone; the motion tables come from other CatArt objects.
    /// </summary>
    private static readonly CatArt Art = CatArt.BuiltIn([1]);

    /// <summary>A look whose controller has Idle and the given states (1.5 s each; "!" before a name plays it once).</summary>
    internal static CatLook Look(params string[] states) => Look(null, states);

    /// <summary>The same look, reading the given motion tables.</summary>
    internal static CatLook Look(CatActTables? acts, params string[] states)
    {
        // The clips pose nothing, so an offset seen on the model comes from the tables.
        var c = new AnimatorController("Test");
        var b = c.AddLayer("Base Layer");
        b.AddState(new AnimationClip("Idle", 2, (_, _) => { }));
        foreach (var s in states)
        {
            bool once = s.StartsWith('!');
            b.AddState(new AnimationClip(once ? s[1..] : s, 1.5f, (_, _) => { }, loop: !once));
        }
        var scene = new Scene();
        var agent = scene.Create("Cat");
        agent.LocalScale = new Vector3(0.5f);
        return CatLook.Attach(agent, Art.Model(1)!, c, false, false, null, null, false, null, null, acts: acts);
    }

    /// <summary>The motion tables read from that art.</summary>
    private static CatActTables Loaded(CatArt art, Action<string> warn)
    {
        art.Acts.LoadActs(art, warn);
        return art.Acts;
    }

    private static CatArt Tables(params (string clip, string table)[] roots)
    {
        var art = new CatArt();
        // Clip names may carry the prefix Cat_, which StateOf strips: Cat_Hop is looked up as Hop.
        foreach (var (clip, table) in roots) art.actRoots.Add(new CatArt.Face { clip = clip, table = table });
        return art;
    }

    /// <summary>
    /// The extra text goes in front of the frames, so it must end with its own comma.
    /// </summary>
    private static string Rows(int n, Func<int, string> row, string extra = "") =>
        "{" + extra + "\"frames\":[" + string.Join(",", Enumerable.Range(0, n).Select(row)) + "]}";

    /// <summary>
    /// A frame of zero length: applies the animator's current time to the model without moving it
    /// on.
    /// </summary>
    private static void Still(CatLook look) => look.Frame(0, false, false, false, false, false, false, false);

    /// <summary>
    /// The order is the full name, the name without its mood, then one fallback for that name.
    /// Drink_Tired thus tries Drink_Tired, Drink and Eat, and takes the first that the controller
    /// has.
    /// </summary>
    [Theory]
    [InlineData("Repair", "Work_Recycler", "Work_Recycler")]
    [InlineData("Repair", "", null)]
    [InlineData("Eat_Stressed", "Eat_Stressed,Eat", "Eat_Stressed")]
    [InlineData("Eat_Stressed", "Eat", "Eat")]
    [InlineData("Gorge_Excited", "Eat", "Eat")]
    [InlineData("Drink_Tired", "Drink_Tired,Drink,Eat", "Drink_Tired")]
    [InlineData("Drink_Tired", "Drink,Eat", "Drink")]
    [InlineData("Drink_Tired", "Eat", "Eat")]
    [InlineData("Drink_Tired", "", null)]
    [InlineData("Bath", "Sleep", "Sleep")]
    [InlineData(null, "Eat", null)]
    // only the first mood that matches is cut off, and a fallback is never followed further
    [InlineData("Sweep_Tired_Excited", "Sweep_Tired,Sweep", "Sweep_Tired")]
    [InlineData("Knocked", "Complain", null)]
    public void ActsResolveThroughTheMoodAndOneFallback(string? act, string states, string? expected)
    {
        // An empty list leaves Idle as the only state, yet the answer is then null and not Idle.
        var look = Look(states.Split(',', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, look.Resolve(act));
    }

    [Fact]
    public void TheCatsControllerHasEveryActAndTheWorkActsInEveryMood()
    {
        var look = Look();
        look.Animator!.Controller = CatClips.Make();
        string[] own = ["Eat", "Poop", "Bath", "Shower", "Complain", "BiteCable", "BreakPipe", "Itch", "ShakeDry", "Scared", "Wade",
            "Land", "Knocked", "Sleep", "Held", "Explorer_Pack", "HailTaxi", "TaxiIn", "TaxiOut"];
        foreach (var a in own) Assert.Equal(a, look.Resolve(a));
        // Comparing with the full name matters: a missing mood state would quietly resolve to the
        // plain act.
        foreach (var a in CatClips.MoodActs)
            foreach (var m in CatLook.Moods) Assert.Equal(a + m, look.Resolve(a + m));
        Assert.Equal("Eat", look.Resolve("Drink_Excited"));
        Assert.Equal("Work_Recycler", look.Resolve("Repair_Tired"));
        Assert.Equal("Complain", look.Resolve("Locked"));
        Assert.Null(look.Resolve("Fly"));
    }

    [Fact]
    public void RowZeroPlaysDuringTheFadeAndTheLastOffsetIsHandedOverAtTheEnd()
    {
        // Row k has z = 0.02 * k, so the last of the 45 has 0.88; at 30 rows a second they fill
        // the 1.5 s clip. Invariant keeps the decimal point whatever the machine's culture.
        var acts = Loaded(Tables(("Cat_Hop", Rows(45, k => FormattableString.Invariant($"[0.1,0,{0.02 * k}]")))), _ => { });
        var look = Look(acts, "!Hop");
        var anim = look.Animator!;
        look.SetAct("Hop", true);
        Assert.Equal("Hop", look.ActState);
        Assert.True(anim.IsInTransition);
        Still(look);
        // Offsets are multiplied by Base for the model's local position, which rests at y = -1.
        // TakeRootCarry gives them in the table's own units.
        Assert.Equal(new Vector3(0.1f * look.Base, -1, 0), look.Model!.LocalPosition);
        anim.Advance(0.75f);
        Still(look);
        // 0.75 s in (the fade counts): row 22
        Assert.Equal(0.44f * look.Base, look.Model.LocalPosition.Z, 4);
        Assert.Equal(Vector3.Zero, look.TakeRootCarry());

        // 1.75 s in all, past the end of the clip.
        anim.Advance(1);
        Still(look);
        look.SetAct("Hop", true); // the same act again: it has ended, so it returns to Idle
        Assert.Null(look.ActState);
        Assert.Equal("Hop", look.Act);
        Still(look);
        Assert.Equal(new Vector3(0, -1, 0), look.Model.LocalPosition);
        // The model has gone back to rest, so the cat itself has to be moved by this offset or it
        // would appear to jump back. It is given out once; the next call returns zero.
        var carry = look.TakeRootCarry();
        Assert.Equal(0.1f, carry.X, 4);
        Assert.Equal(0.88f, carry.Z, 4);
        Assert.Equal(Vector3.Zero, look.TakeRootCarry());

        // asked for again it does not restart; none and then the name plays it again
        look.SetAct("Hop", true);
        Assert.Null(look.ActState);
        look.SetAct(null, false);
        look.SetAct("Hop", true);
        Assert.Equal("Hop", look.ActState);
    }

    [Fact]
    public void TheSwapComesTwelveFramesInAndStaysPast()
    {
        // At 30 rows a second frame 12 falls at 0.4 s, so 0.38 s is before it and 0.42 s past it.
        var acts = Loaded(Tables(
            ("Cat_Bite", Rows(45, _ => "[0,0,0]", "\"props\":{\"swap_frame\":12},")),
            ("Plain", Rows(45, _ => "[0,0,0]"))), _ => { });
        var look = Look(acts, "!Bite", "!Plain", "!Bare");
        var anim = look.Animator!;
        look.SetAct("Bite", true);
        Assert.False(look.PastSwap("Bite")); // still fading in
        Assert.False(look.PastSwap("Plain"));
        anim.Advance(0.38f);
        Assert.False(look.PastSwap("Bite"));
        anim.Advance(0.04f);
        Assert.True(look.PastSwap("Bite"));
        anim.Advance(3);
        Assert.True(look.PastSwap("Bite"));
        Assert.False(look.PastSwap(null));

        look.SetAct("Plain", true);
        // With no swap frame, no table or a disabled animator the swap counts as past at once, so
        // nobody waits for a moment that never comes.
        Assert.True(look.PastSwap("Plain"));
        look.SetAct("Bare", true);
        Assert.True(look.PastSwap("Bare"));
        var still = Look(acts, "!Bite");
        still.Animator!.Enabled = false;
        still.SetAct("Bite", true);
        Assert.True(still.PastSwap("Bite"));
    }

    /// <summary>
    /// A missing or null fps means 30: 45 / 30 = 1.5 s, while 45 / 15 = 3 s.
    /// </summary>
    [Theory]
    [InlineData("\"fps\":30,", 1.5f)]
    [InlineData("", 1.5f)]
    [InlineData("\"fps\":null,", 1.5f)]
    [InlineData("\"fps\":15,", 3f)]
    public void ActLengthIsRowsOverFps(string fps, float seconds)
    {
        var warnings = new List<string>();
        var acts = Loaded(Tables(("Cat_Taxi", Rows(45, _ => "[0,0,0]", fps))), warnings.Add);
        Assert.Empty(warnings);
        Assert.Equal(seconds, acts.ActLength("Taxi"), 4);
        Assert.Equal(0, acts.ActLength("Other"));
        Assert.Equal(0.41f, acts.Ahead("Taxi"));
        Assert.Equal(0.41f, acts.Ahead(null));
    }

    /// <summary>
    /// Each row breaks one thing: the JSON itself, the type of a row or a value, an fps that is not
    /// above zero, or a swap frame that is not whole.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"frames\":[1]}")]
    [InlineData("{\"frames\":[[\"a\"]]}")]
    [InlineData("{\"fps\":\"fast\",\"frames\":[[0]]}")]
    [InlineData("{\"fps\":0,\"frames\":[[0]]}")]
    [InlineData("{\"fps\":-30,\"frames\":[[0]]}")]
    [InlineData("{\"frames\":[[0]],\"props\":{\"swap_frame\":1.5}}")]
    public void AnUnreadableTableWarnsAndTheOthersAreStillRead(string bad)
    {
        var warnings = new List<string>();
        var art = Tables(("Cat_Bad", bad), ("Cat_Good", Rows(3, _ => "[0,0,0]", "\"props\":{\"prop_ahead_m\":0.6},")));
        art.faces.Add(new CatArt.Face { clip = "Cat_BadFace", table = "{\"fps\":0}" });
        var acts = Loaded(art, warnings.Add);
        // Faces are read before roots, which fixes the order of the two warnings.
        Assert.Equal(2, warnings.Count);
        Assert.StartsWith("Tobrisca: face table Cat_BadFace unreadable. ", warnings[0]);
        Assert.StartsWith("Tobrisca: root table Cat_Bad unreadable. ", warnings[1]);
        // An unreadable table leaves its act as if it had none: length 0 and the default of 0.41
        // ahead.
        Assert.Null(acts.Root("Bad"));
        Assert.Equal(0, acts.ActLength("Bad"));
        Assert.Equal(0.41f, acts.Ahead("Bad"));
        Assert.Equal(0.6f, acts.Ahead("Good"), 4);
        Assert.False(acts.HasFaces);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"frames\":[]}")]
    [InlineData("{\"frames\":{}}")]
    public void ATableWithoutFramesIsSkippedQuietly(string table)
    {
        // Frames that are missing, empty or not an array count as no table at all; it takes an
        // array with bad rows to cause a warning.
        var warnings = new List<string>();
        var acts = Loaded(Tables(("Cat_None", table)), warnings.Add);
        Assert.Empty(warnings);
        Assert.False(acts.HasRoots);
    }

    [Fact]
    public void RowsFillMissingValuesAndIgnoreExtras()
    {
        // A row holds position, rotation and scale, three values each. The short row gets no
        // rotation and a scale of one; the two 99s after the ninth value are dropped.
        var t = CatLook.ParseRoots("{\"frames\":[[0.1,0,0.2],[1,2,3,10,20,30,2,3,4,99,99]]}")!;
        Assert.Equal(new Vector3(0.1f, 0, 0.2f), t.pos[0]);
        Assert.Equal(Vector3.Zero, t.euler[0]);
        Assert.Equal(Vector3.One, t.scale[0]);
        Assert.Equal(new Vector3(10, 20, 30), t.euler[1]);
        Assert.Equal(new Vector3(2, 3, 4), t.scale[1]);
        Assert.Equal(-1, t.swapFrame);
        Assert.Equal("Give_Birth", CatLook.StateOf("Cat_Give_Birth"));
        Assert.Equal("Hop", CatLook.StateOf("Hop"));
    }

    [Fact]
    public void AnActWithoutAStatePlaysIdleAndKeepsItsName()
    {
        var look = Look("Eat");
        var anim = look.Animator!;
        look.SetAct("Eat", false);
        anim.Advance(0.5f);
        look.SetAct("Fly", false);
        Assert.Null(look.ActState);
        Assert.Equal("Fly", look.Act);
        Assert.Equal("Idle", anim.NextState);
        // a looping act that something else took over comes back
        look.SetAct("Eat", false);
        anim.Advance(0.5f);
        anim.CrossFade("Idle", 0.1f);
        // Outlasts the 0.1 s fade, so Idle really is the state playing. A looping act is then
        // started again, where a finished one-shot is not.
        anim.Advance(0.2f);
        look.SetAct("Eat", false);
        Assert.Equal("Eat", anim.NextState);
        // a look taken over by a set piece plays no act
        look.TakeOver();
        look.SetAct("Eat", false);
        Assert.Null(look.Act);
        Assert.Null(look.ActState);
    }

    [Fact]
    public void TheShippedTablesAreReadWithoutWarnings()
    {
        var warnings = new List<string>();
        var acts = Loaded(CatArtTables.Art(), warnings.Add);
        Assert.Empty(warnings);
        Assert.Equal(24, acts.Root("BiteCable")!.swapFrame);
        Assert.True(acts.Root("BreakPipe")!.swapFrame > 0);
        // The range takes in the default of 0.41, so an act whose table gives no distance passes
        // too.
        foreach (var s in new[] { "Repair", "BiteCable", "BreakPipe" }) Assert.InRange(acts.Ahead(s), 0.3f, 0.5f);
        // the taxi and bed hops end where they carry the cat
        Assert.True(acts.Root("TaxiIn")!.pos[^1].Z > 0.4f);
        Assert.True(acts.Root("ClimbBed")!.pos[^1].Y > 0.1f);
        // The last row is what gets handed over at the end, so a height of 0 leaves the cat on the
        // level where it began.
        Assert.Equal(0, acts.Root("TaxiOut")!.pos[^1].Y, 3);
        Assert.InRange(acts.ActLength("TaxiIn"), 1, 2);
        Assert.True(acts.Face("Give_Birth") is not null && acts.Face("Complain") is not null);
    }
}
