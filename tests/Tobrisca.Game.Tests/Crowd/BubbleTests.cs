/*
 * Checks how cats' triggers become speech bubbles: which trigger a cat gets, when its line starts
 * and ends, who chats with whom, and how the bubbles are sized and placed. xUnit builds a new
 * instance for each test case, so the constructor's three-cat rig and its recorded voices are not
 * shared between cases. Tests of timing set a mood or say a line, call Step with a time they
 * choose, and read the result through LineOf. Tests of drawing skip that path: they write lines
 * straight into the bubbles' table and call Collect, which fills the placings and rectangles they
 * check. Step has to run before a said line can be read, and Collect before Shown or Rects can.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The cats' speech bubbles on a headless crowd: the trigger pass, said lines, state lines on their timers,
/// conversations and chats, shapes and voices, and the measuring and placing of the drawing. The bubble clock is
/// driven by hand from t = 100 so that the timings read exactly.
/// </summary>
public sealed class BubbleTests : IDisposable
{
    /// <summary>
    /// The tests lean on details here: "kitten" has a pool with no phrases, HEART and RAGE are the
    /// two glyphs of category emotion, and the single conversation has three lines, the middle one
    /// with two glyphs. Changing a phrase, a category or a glyph count changes expected times,
    /// voices or colours further down.
    /// </summary>
    const string Talk = """
    {
      "glyphs": [
        { "id": "HUNGRY", "category": "need", "colour": "#f0a030", "mark": "H" },
        { "id": "HEART", "category": "emotion", "colour": "#e91e63", "mark": "<3" },
        { "id": "RAGE", "category": "emotion", "colour": "#e0403a", "mark": "!!" },
        { "id": "SLEEPY", "category": "state", "colour": "#9aa8e0", "mark": "z" },
        { "id": "FISH", "category": "food", "colour": "#4fa3d9", "mark": "pez" }
      ],
      "phrasePools": [
        { "trigger": "hungry", "phrases": [ { "glyphs": ["HUNGRY", "FISH"] } ] },
        { "trigger": "tired", "phrases": [ { "glyphs": ["SLEEPY"] } ] },
        { "trigger": "petted", "phrases": [ { "glyphs": ["HEART"] } ] },
        { "trigger": "kitten", "phrases": [] }
      ],
      "conversations": [
        { "lines": [ { "glyphs": ["HEART"] }, { "glyphs": ["FISH", "FISH"] }, { "glyphs": ["RAGE"] } ] }
      ]
    }
    """;

    /// <summary>Records every situation asked of the voices; no audio is made.</summary>
    sealed class Heard : IVoiceTable
    {
        /// <summary>
        /// In the order asked, so a test can check both which voices were wanted and that one was
        /// not asked for twice.
        /// </summary>
        public readonly List<string> Situations = [];
        public AudioClip? Situation(string name, Random random)
        {
            // The name is noted before null is returned; the null means there is no clip to play.
            Situations.Add(name);
            return null;
        }
    }

    readonly CrowdRig rig;
    readonly Bubbles bubbles;
    readonly Heard heard = new();
    readonly CameraRig cameraRig;
    /// <summary>
    /// Expected times are written as T0 plus an offset. Half seconds added to 100 are exact in a
    /// float, which lets many of the checks compare without a tolerance.
    /// </summary>
    const float T0 = 100;

    /// <summary>
    /// The field initialiser of heard has already run when this body starts, so Make can hand that
    /// same recorder to the cat voices.
    /// </summary>
    public BubbleTests() => (rig, bubbles, cameraRig) = Make(3, heard);

    /// <summary>A crowd of that many cats in one room, a camera rig, recorded voices and the bubbles at t = 100.</summary>
    static (CrowdRig, Bubbles, CameraRig) Make(int cats, Heard heard)
    {
        // The cats are named c1, c2 and so on, all in the room handed back here; tests look them
        // up by these ids.
        var s = CrowdRig.TwoRooms(out _, out var room);
        for (int i = 1; i <= cats; i++) CrowdRig.Cat(s, "c" + i, room);
        var rig = new CrowdRig(s);
        // With null registered as the talk art there are no shape pictures, so a test that needs
        // some sets Art itself.
        rig.Game.Assets.Register("Talk/TalkArt", () => null);
        var camNode = rig.Host.Scene.Create("Main Camera");
        camNode.AddComponent<Camera>().FieldOfView = 40;
        var cameraRig = rig.Game.Rig = rig.Game.Attach<CameraRig>(camNode);
        // The recorder goes in as the clip table, and the fixed seed makes the voices' random
        // choices repeatable.
        rig.Game.CatAudio = rig.Game.Attach(rig.Host.Scene.Create("Voices"), new CatAudio { Clips = heard, Random = new Random(1) });
        var bubbles = rig.Game.Bubbles = rig.Game.Attach<Bubbles>(rig.Host.Scene.Create("Talk"));
        bubbles.Use(TalkData.Parse(Talk));
        // The bubbles draw from the rig's own random source, so a test can queue a value in it and
        // read back which draws were made.
        bubbles.Rand = rig.Rand;
        rig.Frame();
        // from here the clock is the test's: the crowd's own pass no longer runs
        foreach (var a in rig.Crowd.Agents) a.Mood.Says(null);
        // Drops whatever the setup frame asked of the voices, so that a test's list starts empty.
        heard.Situations.Clear();
        // A step of zero length sets the bubble clock to 100 before the test does anything.
        bubbles.Step(T0, 0);
        return (rig, bubbles, cameraRig);
    }

    public void Dispose() => rig.Dispose();

    CatCrowd.Agent A(string id) => rig.Agent(id);

    /// <summary>Steps the bubbles from one time to another in half seconds, noting whether the cat shows a line at each step.</summary>
    List<(float t, Bubbles.Line? line)> Run(string catId, float from, float to)
    {
        // Both ends are included: from 0.5 to 3 makes six steps. Half seconds add up without
        // rounding error, so the last step is not lost.
        var seen = new List<(float, Bubbles.Line?)>();
        for (float t = from; t <= to; t += 0.5f)
        {
            bubbles.Step(T0 + t, 0.5f);
            seen.Add((t, bubbles.LineOf(catId)));
        }
        return seen;
    }

    // ------------------------------------------------------------------ the trigger pass

    [Fact]
    public void TheCatsWithTheHighestIdsGetTheRoomsComplaintsInNeedOrder()
    {
        // One bed serving one cat leaves three cats two places short, so two cats complain of
        // beds. The room has no litter tray either, and that complaint falls to the one cat left.
        var rules = SampleHouses.ShippedRules();
        rules.items.First(i => i.id == "cat_bed").serves = 1;
        var s = CrowdRig.TwoRooms(out _, out var room);
        HouseRig.Put(s, room, "cat_bed", 1, 1);
        HouseRig.Put(s, room, "bath", 4, 1);
        HouseRig.Put(s, room, "scratching_post", 8, 1);
        // Added out of order on purpose: the result must follow the ids (c3 and c2 take the first
        // need, c1 the next) and not the order in the state.
        foreach (var id in new[] { "c3", "c1", "c2" }) CrowdRig.Cat(s, id, room);
        using var r = new CrowdRig(s, rules);
        r.Frame();
        // Runs the trigger pass directly, so the result does not depend on when the crowd would
        // run it by itself.
        r.Crowd.UpdateBubbles();
        Assert.Equal("no_litter", r.Agent("c1").Mood.Bubble);
        Assert.Equal("no_bed", r.Agent("c2").Mood.Bubble);
        Assert.Equal("no_bed", r.Agent("c3").Mood.Bubble);
    }

    /// <summary>
    /// Each row gives the flags to set and the trigger expected. Rows with two flags pin which one
    /// wins: resting beats tired, thirsty beats stressed, a shout beats an injury, and staged
    /// silences even a purr or a shout.
    /// </summary>
    public static TheoryData<string, string?> Rules => new()
    {
        { "hungry", "hungry" },
        { "hungry injured", "sick_or_injured" },
        { "hungry purr", "petted" },
        { "hungry staged", null },
        { "purr staged", null },
        { "shout staged", null },
        { "tired", "tired" },
        { "tired rest", "resting" },
        { "stressed thirsty", "thirsty" },
        { "sad", "pregnant_sad" },
        { "sad happy", "petted" },
        { "injured shout", "landed" },
        { "growing", "kitten" },
    };

    /// <summary>
    /// The flags are set on one cat in the order written, and then a single pass chooses the
    /// bubble. The switch has no default, so a misspelled flag in the table sets nothing and the
    /// row then tests a cat without it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void ThePerCatRulesApplyInOrderAndAStagedCatSaysNothing(string flags, string? expected)
    {
        var a = A("c1");
        var c = a.data!;
        // States that run by game hours end five hours after this, so they still hold when the
        // pass reads them.
        double h = rig.State.gameHours;
        float now = T0;
        foreach (var f in flags.Split(' '))
        {
            switch (f)
            {
                case "hungry": c.missedMeals = 1; break;
                case "thirsty": c.missedDrinks = 1; break;
                case "injured": c.injuredUntil = h + 5; break;
                case "tired": c.tired = true; break;
                case "rest": c.restUntil = h + 5; break;
                case "stressed": c.stressed = true; break;
                case "growing": c.growingUntil = h + 5; break;
                case "purr": a.Gaze.Purring(1); break;
                case "shout": a.Mood.Shouts(1); break;
                case "staged": a.Gaze.Stage(true); break;
                case "sad": a.Scuffle.Lost(now + 50); break;
                case "happy": a.Scuffle.Won(now + 50); break;
            }
        }
        rig.Crowd.UpdateBubbles();
        Assert.Equal(expected, a.Mood.Bubble);
    }

    /// <summary>
    /// The size follows growingUntil: a time ahead of the game hours gives scale 0.3, and 0 gives
    /// 0.5 again. One pass is enough in either direction, with no gradual change between them.
    /// </summary>
    [Fact]
    public void AKittenShrinksToKittenSizeAndGrowsBackWithinAPass()
    {
        var a = A("c2");
        Assert.Equal(0.5f, a.go!.LocalScale.X);
        a.data!.growingUntil = rig.State.gameHours + 5;
        rig.Crowd.UpdateBubbles();
        Assert.Equal(new Vector3(0.3f), a.go.LocalScale);
        a.data.growingUntil = 0;
        rig.Crowd.UpdateBubbles();
        Assert.Equal(new Vector3(0.5f), a.go.LocalScale);
    }

    // ------------------------------------------------------------------ said lines

    [Theory]
    [InlineData(new[] { "HEART" }, 0f, 2.6f)]
    [InlineData(new[] { "HEART", "FISH", "HUNGRY" }, 0f, 3.4f)]
    [InlineData(new[] { "HEART" }, 5f, 5f)]
    public void ASaidLineShowsForItsLength(string[] glyphs, float seconds, float length)
    {
        // With 0 seconds the length comes from the glyph count: 2.6 for one glyph and 3.4 for
        // three, which is 0.4 more per glyph. A positive value such as 5 is used as it is. The
        // trailing -3 does not move the start to before the step: the line starts at 100.
        bubbles.Say("c1", glyphs, Bubbles.Kind.Auto, seconds, -3);
        float now = T0;
        bubbles.Step(now, 0);
        var line = bubbles.LineOf("c1")!;
        Assert.Equal(length, line.length);
        Assert.Equal(now, line.start);
        Assert.Equal(now + length, line.until);
        Assert.Equal(5, line.priority);
        Assert.True(bubbles.Talking("c1"));
        // A hundredth of a second past its end the line is gone; the end itself is not tested
        // here.
        bubbles.Step(now + length + 0.01f, 0);
        Assert.Null(bubbles.LineOf("c1"));
    }

    /// <summary>
    /// Covers a null cat, null glyphs, an empty glyph list, a pool that exists but has no phrases,
    /// and a pool name that is not in the data. None may throw or leave a line behind.
    /// </summary>
    [Fact]
    public void SayIgnoresMissingCatsAndGlyphsAndAPoolWithoutPhrases()
    {
        bubbles.Say(null, ["HEART"]);
        bubbles.Say("c1", null);
        bubbles.Say("c1", []);
        bubbles.SayPool("c1", "kitten");
        bubbles.SayPool("c1", "nobody");
        bubbles.Step(T0 + 10, 0);
        Assert.Empty(bubbles.lines);
    }

    // ------------------------------------------------------------------ state lines

    [Fact]
    public void AHungryCatShowsItsBubbleWithinASecondForThreeAndAHalfAndAgainEverySevenAndAHalf()
    {
        A("c1").Mood.Says("hungry");
        // Feeds the random wait before a state line's first showing, which is drawn between 0 and
        // 1.2. The trigger is seen at 0.5, so the line is due at 1.4 and appears at the next
        // half-second step, 1.5.
        rig.Rand.Floats.Enqueue(0.9f);
        var seen = Run("c1", 0.5f, 17);
        Assert.Contains($"f 0 {1.2f}", rig.Rand.Draws);
        var starts = seen.Where(s => s.line is not null).Select(s => s.line!.start - T0).Distinct().ToList();
        // seen at 0.5 s, first shown at the first pass 0.9 s later, then every 7.5 s
        Assert.Equal([1.5f, 9f, 16.5f], starts);
        var first = seen.Where(s => s.line?.start == T0 + 1.5f).ToList();
        // Shown at 1.5 for 3.5 seconds, so it ends at 5. The step at exactly 5 still shows it: a
        // line is dropped once the time has passed its end, not on reaching it.
        Assert.Equal(T0 + 5f, first[0].line!.until);
        Assert.Equal([1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 4.5f, 5f], first.Select(s => s.t));
        Assert.Equal(7, first[0].line!.priority);
        Assert.True(first[0].line!.fromState);
        // Talking is about said lines, so it stays false while a state line is up.
        Assert.False(bubbles.Talking("c1"));
    }

    /// <summary>
    /// No wait is queued in the random source, and the first line comes at the first step, 0.5.
    /// Repeats then fall at 13.5 and 26.5. The run ends at 27, while the third line is still up,
    /// which is why its kind can be read afterwards.
    /// </summary>
    [Fact]
    public void ATiredCatRepeatsEveryThirteenSecondsForThree()
    {
        A("c1").Mood.Says("tired");
        var seen = Run("c1", 0.5f, 27);
        var starts = seen.Where(s => s.line is not null).Select(s => s.line!.start - T0).Distinct();
        Assert.Equal([0.5f, 13.5f, 26.5f], starts);
        Assert.Equal(T0 + 3.5f, seen.First(s => s.line is not null).line!.until);
        Assert.Equal(Bubbles.Kind.Think, bubbles.LineOf("c1")!.kind);
    }

    /// <summary>
    /// Being petted interrupts a state line already showing instead of waiting for its timer. The
    /// line then lives from step to step: each one moves the end to 2.2 seconds ahead, so 1 gives
    /// 3.2 and 1.5 gives 3.7, while the start stays at 1 and the bubble does not pop again.
    /// </summary>
    [Fact]
    public void APettedCatShowsAtOnceRefreshesEveryHalfSecondAndPurrsOnce()
    {
        var a = A("c1");
        a.Mood.Says("hungry");
        bubbles.Step(T0 + 0.5f, 0.5f);
        var hungry = bubbles.LineOf("c1")!;
        a.Mood.Says("petted");
        bubbles.Step(T0 + 1f, 0.5f);
        var petted = bubbles.LineOf("c1")!;
        // while the other bubble is still up the petted one shows its glyphs, popping anew
        Assert.Same(hungry.glyphs, petted.glyphs);
        Assert.Equal("petted", petted.trigger);
        Assert.Equal(T0 + 1, petted.start);
        Assert.Equal(T0 + 3.2f, petted.until);
        Assert.Equal(9, petted.priority);
        bubbles.Step(T0 + 1.5f, 0.5f);
        var refreshed = bubbles.LineOf("c1")!;
        Assert.Equal(T0 + 1, refreshed.start);
        Assert.Equal(T0 + 3.7f, refreshed.until);
        // One purr for two petted steps: the voice is asked for when the line begins, not when it
        // is extended.
        Assert.Equal(["hungry", "purr"], heard.Situations);
        // Clearing the trigger takes the line down at the next step, at 2, although its end stood
        // at 3.7.
        a.Mood.Says(null);
        bubbles.Step(T0 + 2f, 0.5f);
        Assert.Null(bubbles.LineOf("c1"));
    }

    /// <summary>
    /// Petted is used because it is the trigger that shows at once and cuts into another state
    /// line; a said line still keeps its place.
    /// </summary>
    [Fact]
    public void AStateLineNeverReplacesASaidLine()
    {
        bubbles.Say("c1", ["FISH"], Bubbles.Kind.Talk, 10);
        bubbles.Step(T0, 0);
        A("c1").Mood.Says("petted");
        bubbles.Step(T0 + 0.5f, 0.5f);
        Assert.True(bubbles.Talking("c1"));
        Assert.Equal(["FISH"], bubbles.LineOf("c1")!.glyphs);
    }

    [Fact]
    public void AnEmptyPoolShowsNoLine()
    {
        A("c1").Mood.Says("kitten");
        Run("c1", 0.5f, 3);
        Assert.Null(bubbles.LineOf("c1"));
    }

    /// <summary>
    /// The said line of c1 lasts until 110 and the last step is at 106, so it is the change of
    /// state and not the clock that must clear it. The new house holds no cats of its own, and the
    /// table must end up empty.
    /// </summary>
    [Fact]
    public void AnotherHouseStartsWithoutThisOnesBubbles()
    {
        bubbles.Say("c1", ["FISH"], Bubbles.Kind.Talk, 10);
        bubbles.Say("c2", ["FISH"], Bubbles.Kind.Talk, 10, 5);
        bubbles.Step(T0, 0);
        Assert.NotNull(bubbles.LineOf("c1"));
        rig.Backend.ReplaceState(CrowdRig.TwoRooms(out _, out _));
        bubbles.Step(T0 + 6, 0);
        Assert.Empty(bubbles.lines);
    }

    // ------------------------------------------------------------------ conversations and chats

    [Fact]
    public void AConversationAlternatesLinesEveryOnePointNineSecondsAndHoldsBothCats()
    {
        float now = T0;
        Assert.True(bubbles.Converse("c1", "c2", 0));
        Assert.False(bubbles.Converse(null, "c2"));
        // The last of the three lines starts at 3.8 and, having one glyph, lasts 2.6 seconds,
        // which gives 6.4.
        Assert.Equal(now + 6.4f, Assert.Single(bubbles.conversationsEnd), 3);
        var said = new List<(float, string, string)>();
        // Steps through eight seconds in tenths. A line is noted on the step whose time equals its
        // start, so it counts once although it stays up for many steps; the rounding removes the
        // error of k * 0.1f.
        for (int k = 0; k <= 80; k++)
        {
            float t = k * 0.1f;
            bubbles.Step(now + t, 0);
            foreach (var id in new[] { "c1", "c2" })
                if (bubbles.LineOf(id) is { } l && l.start == now + t) said.Add((MathF.Round(t, 1), id, l.glyphs[0]));
        }
        Assert.Equal([(0f, "c1", "HEART"), (1.9f, "c2", "FISH"), (3.8f, "c1", "RAGE")], said);
        // Both cats are held 0.3 seconds longer than the conversation's 6.4.
        Assert.Equal(6.7f, A("c1").Gaze.Seconds, 3);
        Assert.Equal(6.7f, A("c2").Gaze.Seconds, 3);
        Assert.Empty(bubbles.conversationsEnd);
    }

    /// <summary>
    /// Fixes the view and frees the cats of what could keep them busy: bubble, act, trip, station
    /// and stare. The camera stands at x 12, z -25 and sees cats at z 2 near x 12. The distance
    /// sets the zoom value that chats read; it does not move the camera.
    /// </summary>
    static void PlaceCameraAndCats(CameraRig cams, CatCrowd crowd, float distance = 10)
    {
        var cam = cams.Camera!;
        cam.Node.Position = new Vector3(12, 1.5f, -25);
        cam.Node.Rotation = Quaternion.Identity;
        cams.currentDistance = distance;
        foreach (var a in crowd.Agents)
        {
            a.Mood.Says(null);
            a.act = null;
            a.Walk.DropTrip();
            a.stationId = null;
            a.Gaze.StopStaring();
        }
    }

    /// <summary>
    /// The first number is the zoom distance and the rest are x positions, so (10, 10, 11) means
    /// distance 10 with cats at 10 and 11. Cats without a position go to x 900, out of view; with
    /// no positions given, that is all of them.
    /// </summary>
    void PlaceCats(float distance, params float[] xs)
    {
        PlaceCameraAndCats(cameraRig, rig.Crowd, distance);
        var agents = rig.Crowd.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            a.go!.Position = new Vector3(i < xs.Length ? xs[i] : 900, 0.5f, 2);
        }
    }

    [Theory]
    [InlineData(10f, 4)]
    [InlineData(40f, 2)]
    public void ChatsStartBetweenNeighboursUpToTheCap(float distance, int cap)
    {
        PlaceCats(distance, 10, 11, 12);
        // Six tries are more than either cap allows. Clearing the lines and placing the cats again
        // frees the same three cats for another chat, while the running conversations pile up
        // because no step ends them.
        for (int i = 0; i < 6; i++)
        {
            bubbles.lines.Clear();
            PlaceCats(distance, 10, 11, 12);
            bubbles.TryChat();
        }
        Assert.Equal(cap, bubbles.conversationsEnd.Count);
    }

    /// <summary>
    /// The gaps lie 0.05 to either side of the limit, so float rounding of 10 + gap cannot decide
    /// the result.
    /// </summary>
    [Theory]
    [InlineData(2.15f, true)]
    [InlineData(2.25f, false)]
    public void APartnerMustStandNearerThanTwoPointTwo(float gap, bool chats)
    {
        PlaceCats(10, 10, 10 + gap);
        bubbles.TryChat();
        Assert.Equal(chats, bubbles.conversationsEnd.Count == 1);
    }

    /// <summary>
    /// One cat is ruled out by its hungry bubble and one by standing off screen, which leaves c1
    /// without a partner although c2 is only one unit away.
    /// </summary>
    [Fact]
    public void NoChatWithOneFreeCatOnScreen()
    {
        PlaceCats(10, 10, 11, 12);
        A("c2").Mood.Says("hungry");
        A("c3").go!.Position = new Vector3(-400, 0.5f, 2);
        bubbles.TryChat();
        Assert.Empty(bubbles.conversationsEnd);
    }

    // a chat drops the cat's path: one on its way to a toy or a bath would never get there
    [Theory]
    [InlineData("play")]
    [InlineData("bath")]
    [InlineData("care")]
    public void ACatOnItsWayToCareIsNotPulledIntoAChat(string errand)
    {
        // The two cats stand one unit apart, near enough to chat, so the errand is what prevents
        // it.
        PlaceCats(10, 10, 11);
        var a = A("c1");
        switch (errand)
        {
            case "play": a.Errand.ToPlay("post"); break;
            case "bath": a.Errand.ToBath("tub"); break;
            default: a.Asked.CareAt("post"); break;
        }
        Assert.False(bubbles.Free(a));
        bubbles.TryChat();
        Assert.Empty(bubbles.conversationsEnd);
    }

    // ------------------------------------------------------------------ kinds, shapes, voices

    [Theory]
    [InlineData("HEART FISH", Bubbles.Kind.Talk)]
    [InlineData("FISH RAGE", Bubbles.Kind.Shout)]
    [InlineData("HAPPY VEIN", Bubbles.Kind.Shout)]
    [InlineData("SLEEP FISH", Bubbles.Kind.Think)]
    [InlineData("FISH SLEEPY", Bubbles.Kind.Talk)]
    [InlineData("SLEEPY DEMAND", Bubbles.Kind.Shout)]
    public void KindOfReadsTheGlyphs(string glyphs, Bubbles.Kind kind) => Assert.Equal(kind, Bubbles.KindOf(glyphs.Split(' ')));

    /// <summary>
    /// For the Talk kind the glyphs decide, and position can matter: HAPPY TOY sings, but with FISH
    /// in front it is plain talk, while PAIR and MAFIA count in second place too. A Shout, Think or
    /// Complaint kind overrides the glyphs, so LOVE shouted is still a shout.
    /// </summary>
    [Theory]
    [InlineData("FISH PAIR", Bubbles.Kind.Talk, "LOVE")]
    [InlineData("HEART FISH", Bubbles.Kind.Talk, "LOVE")]
    [InlineData("SMUG FISH", Bubbles.Kind.Talk, "WHISPER")]
    [InlineData("FISH MAFIA", Bubbles.Kind.Talk, "WHISPER")]
    [InlineData("HAPPY TOY", Bubbles.Kind.Talk, "SING")]
    [InlineData("FISH HAPPY TOY", Bubbles.Kind.Talk, "TALK")]
    [InlineData("LOVE", Bubbles.Kind.Shout, "SHOUT")]
    [InlineData("FISH", Bubbles.Kind.Think, "THINK")]
    [InlineData("FISH", Bubbles.Kind.Complaint, "COMPLAIN")]
    public void TheShapeTypeFollowsKindAndGlyphs(string glyphs, Bubbles.Kind kind, string type) =>
        Assert.Equal(type, Bubbles.ShapeType(new Bubbles.Line { glyphs = glyphs.Split(' '), kind = kind }));

    [Fact]
    public void PickShapeTakesAFittingShapeOfTheTypeElseATalkOneElseNone()
    {
        var tex = new GuiTexture(4, 4);
        // A band from -1 to -1 marks a shape that cannot stretch; one that can may take more
        // glyphs than its fits number.
        TalkArt.Shape Shape(string type, int fits, bool stretch = false) => new()
        {
            type = type, texture = tex, fits = fits, stretchFrom = stretch ? 10 : -1, stretchTo = stretch ? 20 : -1,
        };
        var love1 = Shape("LOVE", 1);
        var talkWide = Shape("TALK", 1, stretch: true);
        bubbles.Art = new TalkArt { bubbles = { love1, Shape("LOVE", 0), talkWide, new TalkArt.Shape { type = "SHOUT", fits = 9 } } };
        Bubbles.Line L(string g, Bubbles.Kind k = Bubbles.Kind.Talk) => new() { glyphs = g.Split(' '), kind = k };
        Assert.Same(love1, bubbles.PickShape(L("HEART")));
        // two glyphs fit no love shape: the stretching talk shape takes them
        Assert.Same(talkWide, bubbles.PickShape(L("HEART FISH")));
        // a shout shape without a picture does not count
        Assert.Same(talkWide, bubbles.PickShape(L("RAGE", Bubbles.Kind.Shout)));
        // The talk shape is gone and the love shape is neither the wanted type nor a fallback, so
        // nothing is picked.
        bubbles.Art = new TalkArt { bubbles = { love1 } };
        Assert.Null(bubbles.PickShape(L("FISH FISH")));
        bubbles.Art = null;
        Assert.Null(bubbles.PickShape(L("HEART")));
    }

    /// <summary>
    /// A state line is voiced by its trigger and a said line by its first glyph; the second glyph
    /// here is FISH throughout. A trigger without a voice of its own, such as no_bed, falls back on
    /// the kind: talk or complain.
    /// </summary>
    [Theory]
    [InlineData(true, "hungry", "HEART", Bubbles.Kind.Talk, "hungry")]
    [InlineData(true, "flirt", "HEART", Bubbles.Kind.Talk, "breeding")]
    [InlineData(true, "theft", "HEART", Bubbles.Kind.Talk, "scared")]
    [InlineData(true, "squabble_no_fun", "HEART", Bubbles.Kind.Talk, "angry")]
    [InlineData(true, "resting", "HEART", Bubbles.Kind.Talk, "tired")]
    [InlineData(true, "no_bed", "HEART", Bubbles.Kind.Talk, "talk")]
    [InlineData(true, "no_bed", "HEART", Bubbles.Kind.Complaint, "complain")]
    [InlineData(false, null, "REFUSE", Bubbles.Kind.Talk, "angry")]
    [InlineData(false, null, "SHY", Bubbles.Kind.Talk, "happy")]
    [InlineData(false, null, "SICK", Bubbles.Kind.Talk, "tired")]
    [InlineData(false, null, "FISH", Bubbles.Kind.Talk, "talk")]
    public void TheVoiceSituationFollowsTriggerOrFirstGlyph(bool fromState, string? trigger, string first, Bubbles.Kind kind, string situation)
    {
        var line = new Bubbles.Line { glyphs = [first, "FISH"], kind = kind, fromState = fromState, trigger = trigger };
        Assert.Equal(situation, bubbles.Situation("c1", line));
        // The same line spoken by a growing cat gives "kitten", which outranks both trigger and
        // glyph.
        A("c2").data!.growingUntil = rig.State.gameHours + 1;
        Assert.Equal("kitten", bubbles.Situation("c2", line));
    }

    // ------------------------------------------------------------------ drawing

    [Theory]
    [InlineData(1, Bubbles.Kind.Talk, 1f, 86.4f, 109.2f)]
    [InlineData(3, Bubbles.Kind.Talk, 1f, 218.4f, 109.2f)]
    [InlineData(1, Bubbles.Kind.Complaint, 1f, 86.4f, 128.4f)]
    [InlineData(2, Bubbles.Kind.Shout, 0.5f, 76.2f, 54.6f)]
    public void TheBuiltInBubbleMeasuresItsBodyAndTail(int n, Bubbles.Kind kind, float s, float w, float h)
    {
        // At glyph size 60 and scale 1 the width is 20.4 plus 66 per glyph: 86.4 for one and 218.4
        // for three. Two glyphs make 152.4, halved to 76.2 at scale 0.5. A complaint is 19.2
        // taller than the other kinds, and the tail's tip is at the bottom centre.
        var line = new Bubbles.Line { glyphs = Enumerable.Repeat("FISH", n).ToArray(), kind = kind };
        var (size, tail, unit, stretch) = Bubbles.Measure(line, 60, s);
        Assert.Equal(w, size.X, 3);
        Assert.Equal(h, size.Y, 3);
        Assert.Equal(new Vector2(w / 2, h), tail);
        Assert.Equal(s, unit);
        Assert.Equal(0, stretch);
    }

    /// <summary>
    /// One glyph fits the 80-wide box, so nothing stretches. Three need 121.6, so the band grows by
    /// 41.6. The tail moves by the share of the band to its left: half of it at 50 (20.8), all of
    /// it at 90, none at 5.
    /// </summary>
    [Theory]
    [InlineData(1, 50f, 0f, 0f)]
    [InlineData(3, 50f, 41.6f, 20.8f)]
    [InlineData(3, 90f, 41.6f, 41.6f)]
    [InlineData(3, 5f, 41.6f, 0f)]
    public void AShapeStretchesItsBandAndMovesItsTail(int n, float tailX, float stretch, float extra)
    {
        // a 100 x 80 picture, box 10..90 x 10..60, band 20..80
        var shape = new TalkArt.Shape { type = "TALK", size = new(100, 80), box = new GuiRect(10, 10, 80, 50), tail = new(tailX, 80), stretchFrom = 20, stretchTo = 80 };
        var line = new Bubbles.Line { glyphs = Enumerable.Repeat("FISH", n).ToArray(), shape = shape };
        var (size, tail, unit, got) = Bubbles.Measure(line, 36, 1);
        Assert.Equal(1f, unit, 4);
        Assert.Equal(stretch, got, 3);
        Assert.Equal(100 + stretch, size.X, 3);
        Assert.Equal(tailX + extra, tail.X, 3);
        Assert.Equal(80, tail.Y, 3);
    }

    /// <summary>
    /// Puts the line straight into the table, without Say or Step, with an end so late that it
    /// cannot run out. Collect can then be tested without the clock.
    /// </summary>
    void Show(string id, int priority, float x, float z = 2)
    {
        A(id).go!.Position = new Vector3(x, 0.5f, z);
        bubbles.lines[id] = new Bubbles.Line { glyphs = ["FISH"], kind = Bubbles.Kind.Talk, priority = priority, until = 1e6f };
    }

    [Fact]
    public void SideBySideBubblesStackWithASixUnitGapAndTheTipMovesUp()
    {
        PlaceCats(10);
        Show("c1", 5, 12);
        Show("c2", 4, 12.05f);
        bubbles.Collect(cameraRig.Camera!, 1, 5000, 10);
        // The bubbles are told apart by priority, since the placings carry the line and not the
        // cat's id. The one with priority 5 holds its place and the one with 4 is moved.
        var first = bubbles.placing.Single(p => p.line.priority == 5);
        var second = bubbles.placing.Single(p => p.line.priority == 4);
        float px = Bubbles.GlyphSize(10);
        var (size, _, _, _) = Bubbles.Measure(first.line, px, 1);
        // the second bubble's bottom (its tip) sits 6 units above the first's top
        Assert.Equal(first.tip.Y - size.Y - 6, second.tip.Y, 2);
        Assert.Equal(2, bubbles.Shown);
    }

    [Fact]
    public void ABubbleKeepsOffTheInterfaceAboveItAndIsLeftOutWhenThatTakesItOffTheTop()
    {
        PlaceCats(10);
        Show("c1", 5, 12);
        var cam = cameraRig.Camera!;
        bubbles.Collect(cam, 1, 5000, 10);
        var free = bubbles.Rects.Single();
        float freeTip = bubbles.placing[0].tip.Y;
        // a panel over the bubble's lower half: the bubble goes above it, its tip with it
        var panel = new GuiRect(free.X - 20, free.Center.Y, free.Width + 40, 40);
        bubbles.Collect(cam, 1, 5000, 10, [panel]);
        var moved = bubbles.Rects.Single();
        Assert.Equal(panel.Y - 6 - moved.Height, moved.Y, 2);
        Assert.Equal(moved.Y - free.Y, bubbles.placing[0].tip.Y - freeTip, 2);
        Assert.False(Hud.Overlap(moved, panel));
        // a bar across the whole top down to the bubble: no room above, the bubble is left out
        bubbles.Collect(cam, 1, 5000, 10, [new GuiRect(0, 0, 5000, free.YMax)]);
        Assert.Empty(bubbles.Rects);
        Assert.Equal(0, bubbles.Shown);
    }

    [Theory]
    [InlineData(10f, 20)]
    [InlineData(33f, 16)]
    public void FromFarOnlySixteenAreKeptTheHighestPrioritiesNearestFirst(float dist, int kept)
    {
        // The fixture's own rig has three cats, too few to reach the limit, so this test builds
        // and disposes a second one with twenty.
        var (many, talk, cams) = Make(20, new Heard());
        using var _ = many;
        PlaceCameraAndCats(cams, many.Crowd);
        // priorities 9 and 4 alternate; the nearer the cat, the higher its number
        for (int i = 1; i <= 20; i++)
        {
            var a = many.Agent("c" + i);
            // The camera is at z -25, so c20 at z 10 is the nearest and c1 at z 29 the farthest.
            // At distance 33 the ten even cats stay, plus the odd ones 19, 17, 15, 13, 11 and 9.
            a.go!.Position = new Vector3(6 + 0.6f * i, 0.5f, 30 - i);
            talk.lines[a.id!] = new Bubbles.Line { glyphs = ["FISH"], priority = i % 2 == 0 ? 9 : 4, until = 1e6f };
        }
        talk.Collect(cams.Camera!, 1, 5000, dist);
        Assert.Equal(kept, talk.Shown);
        // Finds the owner by matching the line object in the table, then turns an id such as "c7"
        // into 7. The sets compare who was kept, not the drawing order.
        var ids = talk.placing.Select(p => int.Parse(talk.lines.First(l => l.Value == p.line).Key[1..])).ToHashSet();
        // the ten 9s, then the 4s of the nearest cats
        var expected = Enumerable.Range(1, 20).OrderByDescending(i => i % 2 == 0 ? 9 : 4).ThenByDescending(i => i).Take(kept);
        Assert.Equal(expected.ToHashSet(), ids);
    }

    [Fact]
    public void BubblesUnderThePanelOrAtTheTopAreNotDrawnNorThoseOfCatsWithoutAgents()
    {
        PlaceCats(10);
        Show("c1", 5, 12);
        var cam = cameraRig.Camera!;
        // The bubble hangs from a point 0.8 above the cat. The third argument of Collect is where
        // the side panel begins, and a bubble needs 20 units of room before it: 21 draws it and 19
        // does not.
        float x = cam.WorldToScreen(A("c1").go!.Position + new Vector3(0, 0.8f, 0)).X;
        bubbles.lines["ghost"] = new Bubbles.Line { glyphs = ["FISH"], until = 1e6f };
        bubbles.Collect(cam, 1, x + 21, 10);
        Assert.Equal(1, bubbles.Shown);
        bubbles.Collect(cam, 1, x + 19, 10);
        Assert.Equal(0, bubbles.Shown);
        // Lifts the cat towards the top of the view, with the panel edge back at 5000 so that the
        // panel cannot be the reason it is left out.
        A("c1").go!.Position = new Vector3(12, 9.5f, 2);
        bubbles.Collect(cam, 1, 5000, 10);
        Assert.Equal(0, bubbles.Shown);
        // Collect passes over a line whose cat has no agent but does not remove it from the table.
        Assert.True(bubbles.lines.ContainsKey("ghost"));
    }

    /// <summary>
    /// The pop lasts 0.18 seconds, so 0.09 after the start is the halfway point, where the curve is
    /// already past full size at 1.0877. After 0.2 seconds the scale is exactly 1, and at the start
    /// it is 0.05 rather than 0.
    /// </summary>
    [Fact]
    public void ALinePopsWithAnOvershootAndSettles()
    {
        var line = new Bubbles.Line { glyphs = ["FISH"], start = 10 };
        Assert.Equal(Bubbles.EaseOutBack(0.5f), Bubbles.PopScale(line, 10.09f), 4);
        Assert.Equal(1.0877f, Bubbles.PopScale(line, 10.09f), 3);
        Assert.Equal(1f, Bubbles.PopScale(line, 10.2f));
        Assert.Equal(0.05f, Bubbles.PopScale(line, 10f));
    }

    /// <summary>
    /// Longer marks get a smaller share of the width: at 60, one character gives 37, two give 28
    /// and three give 20. At width 10 that share would be about 3, so the lower limit of 8 applies.
    /// </summary>
    [Theory]
    [InlineData(60f, "pez", 20)]
    [InlineData(60f, "<3", 28)]
    [InlineData(60f, "H", 37)]
    [InlineData(10f, "pez", 8)]
    public void AMarkIsSizedByItsLength(float width, string mark, int size) => Assert.Equal(size, Bubbles.MarkSize(width, mark));

    /// <summary>
    /// The category in the talk data decides, not the glyph's place: FISH is food and is passed
    /// over, and HEART comes before RAGE. HUNGRY has a colour too, but its category is need, so the
    /// result is neutral.
    /// </summary>
    [Fact]
    public void TheEmotionColourIsTheFirstEmotionGlyphsElseNeutral()
    {
        Assert.Equal(new Rgba(0xe9 / 255f, 0x1e / 255f, 0x63 / 255f, 1), bubbles.EmotionColour(["FISH", "HEART", "RAGE"]));
        Assert.Equal(Bubbles.Neutral, bubbles.EmotionColour(["FISH", "HUNGRY"]));
    }
}
