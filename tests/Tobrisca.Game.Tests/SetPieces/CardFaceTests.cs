/*
 * Exercises how PackOpening builds a card and its portrait, without a window. The pure helpers
 * (wrapping, snapping, number text, framing) are called directly, while the rest take a fresh
 * headless host and rig from Stage. There a portrait is rendered first and handed to SpawnCard,
 * which fills the card's parts, art renderers and text items that the checks then read. Whatever a
 * frame decides, such as text visibility or the removal of a portrait's subject, is checked only
 * after RunFrame.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The card: its texts, its standing up, its parts by rarity, its face rule and its portrait.</summary>
public class CardFaceTests
{
    /// <summary>
    /// Each call builds its own host and rig, so renders recorded and cards spawned by one test
    /// cannot reach another.
    /// </summary>
    private static (HeadlessHost host, PackRig rig) Stage(bool catArt = true) => PackRig.Stage(catArt);

    [Fact]
    public void AJokeIsWrappedGreedilyIntoThreeLinesAndALongWordStandsAlone()
    {
        // The forty words come to about 250 characters, far more than three lines of 30 can hold,
        // so the line limit is tested as well as the width.
        var words = Enumerable.Range(0, 40).Select(i => new[] { "el", "gato", "duerme", "sobre", "teclado", "caliente" }[i % 6]);
        var wrapped = PackOpening.Wrap(string.Join(" ", words), 30);
        var lines = wrapped.Split('\n');
        Assert.Equal(3, lines.Length);
        // The lower bound catches a wrap that breaks too early: a greedy second line, "caliente el
        // gato duerme sobre", has 29 characters.
        Assert.All(lines, l => Assert.InRange(l.Length, 20, 30));
        // This line has 28 characters; adding " caliente" would make 37, over the limit of 30.
        Assert.Equal("el gato duerme sobre teclado", lines[0]);
        // The middle word has 32 characters against a limit of 12. It is neither cut nor
        // hyphenated, so a line can be wider than the limit when one word fills it.
        Assert.Equal("corto\nsupercalifragilisticoespialidoso\nfin", PackOpening.Wrap("corto supercalifragilisticoespialidoso fin", 12));
        // A missing joke gives an empty string, not null, and runs of blanks below count as one
        // separator with none kept at the ends.
        Assert.Equal("", PackOpening.Wrap(null, 30));
        Assert.Equal("a b", PackOpening.Wrap("  a   b ", 30));
    }

    /// <summary>
    /// The size of each component is compared without its sign, and the sign is put back on the
    /// winner: (0, -1, -1) ties y with z and gives -y. A zero vector has no largest axis and stays
    /// zero instead of becoming x.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 1, 0, 0)]
    [InlineData(1, -1, 1, 1, 0, 0)]
    [InlineData(0, -1, -1, 0, -1, 0)]
    [InlineData(0.2f, -0.5f, 0.5f, 0, -1, 0)]
    [InlineData(-0.1f, 0.2f, -0.3f, 0, 0, -1)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void SnapTakesTheLargestAxisWithItsSignAndTiesGoToXThenY(float x, float y, float z, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), PackOpening.Snap(new Vector3(x, y, z)));

    /// <summary>
    /// Pitch, yaw and roll in degrees, as SceneLook.Euler takes them. The first text only names the
    /// case in a failure message.
    /// </summary>
    public static TheoryData<string, float, float, float> Turns => new()
    {
        { "as built", 0, 0, 0 },
        { "facing backwards", 0, 180, 0 },
        { "lying face up", 90, 0, 0 },
        { "lying face down", -90, 0, 0 },
        { "on its side, upside down", 0, 90, 180 },
        { "lying face down, turned a quarter", -90, 90, 0 },
        { "lying face up, upside down", 90, 180, 0 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void ACardModelBuiltAnyWayStandsWithItsFaceAlongZAndItsNumberAboveItsName(string how, float pitch, float yaw, float roll)
    {
        var (_, rig) = Stage();
        var holder = rig.Scene.Create("Holder");
        // The holder stands away from the origin and the model is shifted inside it, so Upright
        // has to centre the card on its holder; a result centred on the world origin or on the
        // model's own pivot would fail.
        holder.Position = new Vector3(2, 3, 4);
        var model = rig.Packs.Art.card!(holder);
        model.LocalPosition = new Vector3(0.3f, -0.2f, 0.1f);
        model.LocalRotation = SceneLook.Euler(pitch, yaw, roll);
        PackOpening.Upright(model);
        // The name plate lies on the face side, so the side of the card's centre it ends up on
        // tells which way the face looks. Size alone could not tell front from back.
        var plate = model.Find("Card_NamePlate")!.GetComponent<MeshRenderer>()!;
        var (lo, hi) = plate.WorldBounds;
        var centre = PackOpening.Bounds(model).Center;
        Assert.True((lo.Z + hi.Z) / 2 - centre.Z > 0.003f, $"{how}: the face is not along +z");
        // A card upside down has the same bounds as an upright one; only the heights of its
        // anchors tell them apart.
        Assert.True(model.Find("Anchor_Number")!.Position.Y > model.Find("Anchor_Name")!.Position.Y + 0.5f, $"{how}: the number is not above the name");
        Assert.Equal(0, Vector3.Distance(holder.Position, centre), 3);
        // the box is the card's own: thin along z, tall along y
        var size = PackOpening.Bounds(model).Size;
        Assert.Equal(PackArt.CardH, size.Y, 2);
        Assert.Equal(PackArt.CardW, size.X, 2);
    }

    [Fact]
    public void AModelWithoutFaceMarkersOrAnchorsKeepsItsThinAxisAndWorldUp()
    {
        var (_, rig) = Stage();
        var holder = rig.Scene.Create("Holder");
        var model = holder.CreateChild("Slab");
        var r = model.AddComponent<MeshRenderer>();
        // The slab has no name plate and no anchors, so its shape is the only clue. The quarter
        // turn about x lays it flat, with bounds of about 0.6 x 0.02 x 0.9, and Upright must bring
        // the thin side back to z and the 0.9 side back to y.
        r.Mesh = MeshBuilder.Box(new Vector3(0.6f, 0.9f, 0.02f));
        r.Material = new Material();
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        PackOpening.Upright(model);
        var size = PackOpening.Bounds(model).Size;
        // Rounding to three decimals removes the noise of the rotation, since the vectors are
        // compared exactly.
        Assert.Equal(new Vector3(0.6f, 0.9f, 0.02f), size with { X = MathF.Round(size.X, 3), Y = MathF.Round(size.Y, 3), Z = MathF.Round(size.Z, 3) });
    }

    /// <summary>
    /// The last number is the expected line height: 1.4 times the smaller of the given height and
    /// width / longest line / 0.52. The long name has 30 characters, so 0.42 / 30 / 0.52 is about
    /// 0.027, which wins over 0.044; for "Miau" the same sum gives about 0.2, so 0.044 stays.
    /// </summary>
    public static TheoryData<string, string, float, float, float> Sizes => new()
    {
        { "a short name keeps its height", "Miau", 0.42f, 0.044f, 1.4f * 0.044f },
        { "a long name is held to the box's width", "Doña Bigotes de la Calle Mayor", 0.42f, 0.044f, 1.4f * 0.42f / 30 / 0.52f },
        { "the longest line of a joke counts", "corto\nuna línea mucho más larga que la primera", 0.42f, 0.03f, 1.4f * 0.42f / "una línea mucho más larga que la primera".Length / 0.52f },
        { "a symbol", "♀", 0.05f, 0.05f, 1.4f * 0.05f },
        { "an empty joke counts as one character", "", 0.42f, 0.03f, 1.4f * 0.03f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheTextHeightIsTheGivenOneUnlessTheLongestLineWouldOutgrowTheBox(string why, string text, float w, float h, float line)
    {
        var t = new CardText("Anchor_Name", text, Vector3.Zero, w, h, ColorF.White, false);
        Assert.True(MathF.Abs(line - t.LineHeight) < 1e-5f, why);
        // The character size is derived from the line height already held to the box, so a
        // narrowed text shrinks in both.
        Assert.Equal(t.LineHeight * 10 / 64, t.CharacterSize, 6);
    }

    [Fact]
    public void TheNumberReadsInThreeDigitsOverTheCatalogue()
    {
        // Only the card's number is padded, and only up to three digits: 1234 is not cut, and the
        // total 9 stays a single digit.
        Assert.Equal("007/120", PackOpening.NumberText(7, 120));
        Assert.Equal("120/120", PackOpening.NumberText(120, 120));
        Assert.Equal("1234/9", PackOpening.NumberText(1234, 9));
    }

    [Fact]
    public void ALegendaryCardShowsItsFullArtAndGoldRimAndEveryCardCarriesItsTexts()
    {
        var (host, rig) = Stage(catArt: false);
        var packs = rig.Packs;
        var def = rig.Card(Rarity.Legendary);
        var portrait = packs.Portrait(def, true);
        Assert.Equal((512, 830), (portrait.Width, portrait.Height));
        var card = packs.SpawnCard(PackRig.Result(def, Sex.Male), null, portrait, true);
        MeshRenderer Part(string name) => card.Find(name)!.GetComponent<MeshRenderer>()!;
        // The legendary card swaps its framed picture for the full one: frame and small art go
        // off, rim and full art go on. Leaving both sets on would draw two pictures on one card.
        Assert.False(Part("Card_Frame").Enabled);
        Assert.False(Part("Card_Art").Enabled);
        Assert.True(Part("Card_FrameRim").Enabled);
        Assert.True(Part("Card_ArtFull").Enabled);
        // The rim's colour and finish are set on its renderer through a property block, so they
        // are read there and not from its material. Without a colour in the block the comparison
        // gets the default and fails.
        var block = new PropertyBlock();
        Part("Card_FrameRim").GetPropertyBlock(block);
        Assert.Equal(PackOpening.FrameColour(Rarity.Legendary), block.TryGetColor(Material.BaseColor, out var c) ? c : default);
        Assert.Equal((0.9f, 0.75f), (block.GetFloat("_Metallic"), block.GetFloat("_Smoothness")));
        // no cat model for the card: the portrait is its picture from the start
        Assert.All(packs.cardArt, r => Assert.Same(portrait, r.Material!.Target));
        // The sorted comparison fails on a missing anchor, an extra one or a duplicate, which also
        // makes the dictionary below possible.
        Assert.Equal(["Anchor_Gender", "Anchor_Joke", "Anchor_Name", "Anchor_Number", "Anchor_Rarity"], packs.cardTextItems.Select(t => t.Anchor).Order(StringComparer.Ordinal));
        var texts = packs.cardTextItems.ToDictionary(t => t.Anchor, t => t.Text);
        Assert.Equal(def.name, texts["Anchor_Name"]);
        Assert.Equal(PackOpening.NumberText(def.number, rig.Rules.cats.Count), texts["Anchor_Number"]);
        Assert.Equal("♂", texts["Anchor_Gender"]);
        Assert.Equal(PackOpening.Wrap(def.joke, 30), texts["Anchor_Joke"]);
        // The text renderers start switched off; the frame update turns them on once the face
        // looks toward the camera.
        Assert.All(packs.cardTexts, r => Assert.False(r.Enabled));
        // the face and the texts were painted once, and the frame, plate, text box and badges draw as one
        Assert.Equal(2, host.RecordedRenders.Count(r => r.Camera is null && r.Target.Name.StartsWith("Card ", StringComparison.Ordinal)));
        Assert.True(Part("Card_NamePlate").Batched && Part("Card_FrameRim").Batched && Part("Card_Badges").Batched);
        // The full art shows this card's own portrait, so it stays out of the batch that the
        // shared parts are drawn in.
        Assert.False(Part("Card_ArtFull").Batched);
        Assert.Equal(new Vector3(PackArt.CardW, PackArt.CardH, PackArt.CardT).X, packs.CardSize.X, 3);
        // The check covers the whole tree, because a part left on another layer would be missed by
        // a camera that culls to this one, as the portrait camera does.
        Assert.All(card.GetComponentsBelow<MeshRenderer>(), r => Assert.Equal(PackOpening.Layer, r.Node.Layer));
    }

    [Fact]
    public void ACardWhoseCatWillJumpOutShowsItsPortraitAndFallsBackToTheBackground()
    {
        var (_, rig) = Stage();
        var packs = rig.Packs;
        var def = rig.Card(Rarity.Common);
        var portrait = packs.Portrait(def, false);
        Assert.Equal((512, 538), (portrait.Width, portrait.Height));
        packs.SpawnCard(PackRig.Result(def), null, portrait, false);
        // Assert.All passes on an empty list, so the list is first shown to hold something.
        Assert.NotEmpty(packs.cardArt);
        Assert.All(packs.cardArt, r => Assert.Same(portrait, r.Material!.Target));
        // a missing picture changes nothing
        packs.SetArt((Texture?)null);
        Assert.All(packs.cardArt, r => Assert.Same(portrait, r.Material!.Target));
        // without a portrait the card shows the painted background, never an empty face
        packs.Clear();
        // By the check below the list may hold only this card's renderers; one left over from the
        // first card would still show the portrait and fail it.
        packs.SpawnCard(PackRig.Result(def), null, null, false);
        Assert.All(packs.cardArt, r => Assert.Same(packs.Art.artBackground, r.Material!.Texture));
    }

    /// <summary>
    /// The switch lies between 95 and 96 degrees, a little past edge-on, so texts seen at a very
    /// flat angle stay hidden. 265 is the same angle as 95 from the other side, and at 180 the face
    /// looks straight at the camera.
    /// </summary>
    [Theory]
    [InlineData(90, false)]
    [InlineData(95, false)]
    [InlineData(96, true)]
    [InlineData(180, true)]
    [InlineData(265, false)]
    public void TheTextsShowOnlyWhileTheFaceLooksTowardTheCamera(float turned, bool shown)
    {
        var (host, rig) = Stage();
        var packs = rig.Packs;
        var card = packs.SpawnCard(PackRig.Result(rig.Card(Rarity.Rare)), null, null, false);
        packs.MarkRunning();
        card.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned * MathF.PI / 180);
        // The texts were off after the spawn, so in the shown cases only this frame's update can
        // have turned them on.
        host.RunFrame();
        Assert.All(packs.cardTexts, r => Assert.Equal(shown, r.Enabled));
    }

    /// <summary>
    /// The first box is taller than wide and the second much wider than tall, so both the height
    /// and the width get to decide the camera's distance.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f, 0.6f)]
    [InlineData(false, 1.2f, 0.3f)]
    [InlineData(true, 0.5f, 0.5f)]
    public void APortraitFramesItsSubjectWithItsMarginHighOnAStandardCardAndLowOnAFullOne(bool full, float w, float h)
    {
        // These are the heights of the pictures that Portrait makes, 512 x 538 for a standard card
        // and 512 x 830 for a full one.
        int height = full ? 830 : 538;
        var box = new Box(new Vector3(1, -400, 2), new Vector3(w, h, 0.3f));
        var (pos, d, aspect) = PackOpening.Framing(box, height, full);
        var scene = new Scene();
        var cam = scene.Create("Portrait camera").AddComponent<Camera>();
        // Framing returns a distance but no field of view, so the camera must use the angle that
        // distance was worked out for; another angle would change the span measured below.
        cam.FieldOfView = 24;
        cam.ViewportSize = new Vector2(512, height);
        cam.Node.Position = pos;
        Assert.Equal(512f / height, aspect, 5);
        // The camera stands on the low z side of the box and looks along +z, with the distance
        // measured to the box's centre and not to its near face.
        Assert.Equal(d, box.Center.Z - pos.Z, 4);
        float margin = full ? 1.05f : 1.22f;
        // the box's wider side in view fills the picture but for the margin
        var a = cam.WorldToViewport(box.Center - box.Extents with { Z = 0 });
        var b = cam.WorldToViewport(box.Center + box.Extents with { Z = 0 });
        float span = MathF.Max(b.X - a.X, b.Y - a.Y);
        // The larger span is 1 / 1.22, about 0.82 of the picture, on a standard card and 1 / 1.05,
        // about 0.95, on a full one.
        Assert.Equal(1 / margin, span, 3);
        Assert.InRange(a.X, 0, 1); Assert.InRange(b.X, 0, 1); Assert.InRange(a.Y, 0, 1); Assert.InRange(b.Y, 0, 1);
        float middle = cam.WorldToViewport(box.Center).Y;
        // Viewport y grows upward, so a centre above 0.5 is high in the picture.
        Assert.True(full ? middle < 0.5f : middle > 0.5f, $"centre at {middle}");
    }

    [Fact]
    public void APortraitIsRenderedOnceByTheStudioAndItsSubjectGoes()
    {
        var (host, rig) = Stage(catArt: false);
        var packs = rig.Packs;
        var def = rig.Card(Rarity.Uncommon);
        var rt = packs.Portrait(def, false);
        // Single also proves that one Portrait call renders only once with this camera.
        var shot = Assert.Single(host.RecordedRenders, r => r.Camera == packs.PortraitCam);
        Assert.Same(rt, shot.Target);
        Assert.Equal(["Face", "Portrait background"], shot.Nodes.Select(n => n.Name).Order(StringComparer.Ordinal));
        // The camera is used for the one requested render and stays disabled, so ordinary frames
        // do not draw the studio.
        Assert.False(packs.PortraitCam!.Enabled);
        Assert.Equal(1 << PackOpening.Layer, packs.PortraitCam.CullingMask);
        // The picture is listed in garbage, which ties its lifetime to the pack opening and not to
        // the caller.
        Assert.Contains(rt, packs.garbage);
        // The subject is removed by the end of a frame and not inside Portrait, so the lookups
        // below need this frame first.
        host.RunFrame();
        Assert.Null(packs.PortraitRoot!.Find("Face"));
        Assert.Null(packs.PortraitRoot.Find("Portrait background"));
        // the studio is kept for the next card
        var again = packs.Portrait(def, true);
        Assert.Equal("Card art " + def.number, again.Name);
        // A second studio would add another root of this name, so one root after two portraits
        // shows that it was reused.
        Assert.Single(rig.Scene.Roots, n => n.Name == "Card portrait");
    }
}
