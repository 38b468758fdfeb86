using System.Text.Json;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The cat art table ("Cats/CatArt"): one entry per catalogue number, the kitten model, the shared animation
/// controller and the places for the kits and motion tables. Everything is built in code: the coats are painted
/// from the number's hash onto the shared body, lazily, the first time an entry's model or textures are asked for.
/// </summary>
public sealed class CatArt
{
    /// <summary>The art of one catalogue number (or of one courier). Textures and the model are made on first use.</summary>
    public sealed class Entry
    {
        private Texture? furTex, eyesTex, bodyTex, glintTex;
        private bool furSet, eyesSet;
        internal Func<Texture?>? makeFur, makeEyes;

        public int number;
        public ModelTemplate? model;
        public Texture? fur { get { if (!furSet) { furSet = true; furTex ??= makeFur?.Invoke(); } return furTex; } set { furSet = true; furTex = value; } }
        public Texture? eyes { get { if (!eyesSet) { eyesSet = true; eyesTex ??= makeEyes?.Invoke(); } return eyesTex; } set { eyesSet = true; eyesTex = value; } }
        public Texture? body { get => bodyTex; set => bodyTex = value; }
        public Texture? glint { get => glintTex; set => glintTex = value; }
        public ColorF furColor = ColorF.White;
    }

    public sealed class FemaleBody
    {
        public string? name;
        public ModelTemplate? model;
        /// <summary>Empty means the shared controller.</summary>
        public AnimatorController? controller;
        public List<Entry> cards = [];

        public Entry? Card(int number) => cards.FirstOrDefault(c => c.number == number);
    }

    public sealed class BreedVariant
    {
        public string? name;
        public bool safe;
        public string? female, male;
        public string? roots;
        public ModelTemplate? fx;
        public AnimatorController? fxController;
    }

    public sealed class Face
    {
        public string? clip;
        public string? table;
    }

    public List<Entry> cats = [];
    public List<Entry> mafia = [];
    public AnimatorController? controller;
    public ModelTemplate? kitten;
    public ModelTemplate? tools;
    public ModelTemplate? anatomy;
    public List<FemaleBody> femaleBodies = [];
    public FemaleBody? femaleCloseUp;
    public string? scruffTable;
    public string? anatomyPresets;
    public List<BreedVariant> breedVariants = [];
    public List<Face> faces = [];
    public List<Face> actRoots = [];
    /// <summary>The root, face and scruff tables read from this art, shared by every look made from it.</summary>
    public CatActTables Acts { get; } = new();
    public ModelTemplate? curtain;
    public AnimatorController? curtainController;

    // the built-in table's bodies, built on first use: every adult entry's meshes are the one adult body's
    private CatBody? adultBody, kittenBody, mafiaBody;
    internal CatBody AdultBody => adultBody ??= new CatBody(CatBody.AdultBuild, false);
    internal CatBody KittenBody => kittenBody ??= new CatBody(CatBody.KittenBuild, false);
    /// <summary>The adult with a fedora and sunglasses (the couriers).</summary>
    internal CatBody MafiaBody => mafiaBody ??= new CatBody(CatBody.AdultBuild, true);
    /// <summary>The built-in anatomy and tool kits (none on a table made by hand).</summary>
    internal CatKits? Kits { get; private set; }

    public Entry? Find(int number) => cats.FirstOrDefault(e => e.number == number);
    public ModelTemplate? Model(int number) => Find(number)?.model;
    public ModelTemplate? Mafia(int number) => mafia.FirstOrDefault(e => e.number == number)?.model;
    public string? FaceOf(string clip) => faces.FirstOrDefault(f => f.clip == clip)?.table;
    public List<BreedVariant> Variants(bool safe) => breedVariants.Where(v => v.safe == safe && !string.IsNullOrEmpty(v.roots)).ToList();

    // ------------------------------------------------------------------ built in code

    /// <summary>The material names the dressing looks for: the coat, the eyes and the glint.</summary>
    public const string FurMaterial = "M_Cat_BodyFur", EyeMaterial = "M_Cat_Eye", LensMaterial = "M_Cat_Lens";

    /// <summary>Where the two bands of the cats' soft shading meet, and how softly.</summary>
    public const float ShadeStep = 0.32f, ShadeSoftness = 0.2f;

    /// <summary>The courier numbers of the mafia visitors.</summary>
    public static readonly int[] MafiaNumbers = [204, 205];

    /// <summary>Registers the code-built tables of the cats: "Cats/CatArt", whose entries follow the catalogue's numbers, and the talk art.</summary>
    public static void Register(Assets assets)
    {
        assets.Register("Cats/CatArt", () => BuiltIn(Numbers(assets.LoadText("Rules/cats")), assets.LoadText));
        assets.Register("Talk/TalkArt", TalkArt.BuiltIn);
    }

    /// <summary>The authored tables beside the code-built art, under "Cats/" in the resources.</summary>
    public static readonly string[] RootClips = ["Cat_BiteCable", "Cat_BreakPipe", "Cat_Repair", "Cat_TaxiIn", "Cat_TaxiOut", "Cat_ClimbBed", "Cat_BoardUpdate"];
    public static readonly string[] FaceClips = ["Cat_Give_Birth", "Cat_Complain"];
    public const string ScruffName = "Cats/Scruff", AnatomyName = "Cats/AnatomyPresets";

    /// <summary>Fills the table's authored texts from a reader of resource texts (a missing text stays missing).</summary>
    public void ReadTables(Func<string, string?> text)
    {
        actRoots.Clear();
        faces.Clear();
        foreach (var c in RootClips) if (text("Cats/Roots/" + c) is { } t) actRoots.Add(new Face { clip = c, table = t });
        foreach (var c in FaceClips) if (text("Cats/Faces/" + c) is { } t) faces.Add(new Face { clip = c, table = t });
        scruffTable = text(ScruffName);
        anatomyPresets = text(AnatomyName);
    }

    /// <summary>The catalogue numbers of a cats text, in its order (none for a missing or unreadable text).</summary>
    public static List<int> Numbers(string? catsJson) => CatalogueNumbers.Of(catsJson);

    /// <summary>The table for those catalogue numbers: an adult model per number, the kitten, the couriers and the controller.</summary>
    public static CatArt BuiltIn(IEnumerable<int> numbers, Func<string, string?>? text = null)
    {
        var art = new CatArt { controller = CatClips.Make() };
        art.Kits = new CatKits(() => art.AdultBody);
        art.tools = art.Kits.Tools;
        art.anatomy = art.Kits.Anatomy;
        if (text is not null) art.ReadTables(text);
        BreedingArt.Fill(art, text);
        foreach (var n in numbers) art.cats.Add(MakeEntry(n, () => art.AdultBody, CatCoat.For(n)));
        // the kitten model carries a soft grey tabby of its own until it is dressed in its card's coat
        var kittenCoat = CatCoat.For(2) with { Pattern = CatPattern.Tabby };
        var kittenMats = new Lazy<(Material fur, Material eye, Material lens)>(() =>
            Materials(kittenCoat.Paint(art.KittenBody, "Kitten fur"), CatCoat.PaintEyes(kittenCoat.Eye, "Kitten eyes")));
        art.kitten = parent => { var m = kittenMats.Value; return art.KittenBody.Instantiate(parent, m.fur, m.eye, m.lens); };
        // the couriers: black fur, a fedora and dark glasses
        var black = CatCoat.For(1) with
        {
            Pattern = CatPattern.Solid, Base = new ColorF(0.17f, 0.15f, 0.19f), Dark = new ColorF(0.1f, 0.09f, 0.12f),
            Light = new ColorF(0.3f, 0.28f, 0.33f), Eye = new ColorF(0.98f, 0.78f, 0.22f), NoseTint = new ColorF(0.4f, 0.26f, 0.3f),
        };
        foreach (var n in MafiaNumbers) art.mafia.Add(MakeEntry(n, () => art.MafiaBody, black));
        return art;
    }

    private static Entry MakeEntry(int number, Func<CatBody> body, CatCoat coat)
    {
        var e = new Entry { number = number, furColor = coat.FurColor };
        e.makeFur = () => coat.Paint(body(), "Cat " + number + " fur");
        e.makeEyes = () => CatCoat.PaintEyes(coat.Eye, "Cat " + number + " eyes");
        (Material fur, Material eye, Material lens)? mats = null;
        e.model = parent =>
        {
            mats ??= Materials(e.fur!, e.eyes!);
            return body().Instantiate(parent, mats.Value.fur, mats.Value.eye, mats.Value.lens);
        };
        return e;
    }

    internal static (Material fur, Material eye, Material lens) Materials(Texture fur, Texture eyes)
    {
        Material Toon(string name, Texture tex, ShadingModel shading)
        {
            var m = new Material { Name = name, Texture = tex, Shading = shading, Smoothness = 0.1f };
            m.SetFloat(RigidSkin.ShadeStep, ShadeStep);
            m.SetFloat(RigidSkin.ShadeSoftness, ShadeSoftness);
            return m;
        }
        var lens = Toon(LensMaterial, eyes, ShadingModel.Unlit);
        lens.SetTexture("_GlintMap", eyes);
        return (Toon(FurMaterial, fur, ShadingModel.Lit).Freeze(), Toon(EyeMaterial, eyes, ShadingModel.Lit).Freeze(), lens.Freeze());
    }
}
