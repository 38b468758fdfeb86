using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>How a material is shaded.</summary>
public enum ShadingModel { Lit, Unlit, Sky }

/// <summary>
/// A surface look. Shared materials are never changed in place by views: take a Copy (or a cached copy by key from
/// MaterialCache) and change that. Named float and colour properties carry what the typed fields do not.
/// </summary>
public sealed class Material
{
    public const int QueueOpaque = 2000, QueueTransparent = 3000;

    public string Name { get; set; } = "Material";
    public ShadingModel Shading { get; set; } = ShadingModel.Lit;
    public ColorF Color { get; set; } = ColorF.White;
    public Texture? Texture { get; set; }
    /// <summary>A render target shown in place of <see cref="Texture"/> (headless it shows nothing).</summary>
    public RenderTarget? Target { get; set; }
    public Vector2 Tiling { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public ColorF Emission { get; set; } = ColorF.Black;
    /// <summary>Alpha-blended and drawn after opaque geometry, back to front, without writing depth.</summary>
    public bool Transparent { get; set; }
    /// <summary>Draw order; lower first. Defaults follow Transparent.</summary>
    public int? RenderQueueOverride { get; set; }
    public int RenderQueue => RenderQueueOverride ?? (Transparent ? QueueTransparent : QueueOpaque);
    public float Smoothness { get; set; } = 0.2f;
    /// <summary>Draw both faces (quads seen from behind, leaves, paper).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Particles and meshes drawn with it add their light to what is behind (sparks, a glow), instead of covering it.</summary>
    public bool Additive { get; set; }
    /// <summary>
    /// The material's own shader, drawn in place of the built-in lit and unlit shading (a back end without shaders
    /// draws the material as if it had none). Its floats, colours and named textures reach the shader as uniforms
    /// of the same names.
    /// </summary>
    public MaterialShader? Shader { get; set; }

    public Dictionary<string, float> Floats { get; private set; } = [];
    public Dictionary<string, ColorF> Colors { get; private set; } = [];
    /// <summary>Named textures besides the main one (a glint map).</summary>
    public Dictionary<string, Texture?> Textures { get; private set; } = [];

    /// <summary>The names under which the typed colour and texture fields answer as properties.</summary>
    public const string BaseColor = "_BaseColor", BaseMap = "_BaseMap";
    /// <summary>The named texture that, where set, scales the emission colour per pixel (a print that glows by its own picture).</summary>
    public const string EmissionMap = "_EmissionMap";

    /// <summary>Set by Freeze: the material is shared and must not be changed in place.</summary>
    public bool Frozen { get; private set; }

    public Material Copy(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        m.Name = name ?? Name;
        m.Frozen = false;
        m.Floats = new Dictionary<string, float>(Floats);
        m.Colors = new Dictionary<string, ColorF>(Colors);
        m.Textures = new Dictionary<string, Texture?>(Textures);
        return m;
    }

    /// <summary>Marks the material as shared; Check() then reports any change made in place.</summary>
    public Material Freeze() { Frozen = true; frozenSignature = Signature(); return this; }

    private string? frozenSignature;

    /// <summary>True when a frozen material still holds the values it had when it was frozen.</summary>
    public bool Unchanged => !Frozen || frozenSignature == Signature();

    public bool HasProperty(string name) =>
        name is BaseColor or BaseMap || Floats.ContainsKey(name) || Colors.ContainsKey(name) || Textures.ContainsKey(name);

    public ColorF GetColor(string name) => name == BaseColor ? Color : Colors.TryGetValue(name, out var c) ? c : ColorF.Black;
    public void SetColor(string name, ColorF value) { if (name == BaseColor) Color = value; else Colors[name] = value; }
    public Texture? GetTexture(string name) => name == BaseMap ? Texture : Textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? value) { if (name == BaseMap) Texture = value; else Textures[name] = value; }
    public float GetFloat(string name, float fallback = 0) => Floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetFloat(string name, float value) => Floats[name] = value;

    private string Signature()
    {
        var s = new System.Text.StringBuilder();
        s.Append(Shading).Append('|').Append(Color).Append('|').Append(Texture?.Name).Append('|').Append(Target?.Name).Append('|').Append(Tiling).Append('|')
         .Append(Offset).Append('|').Append(Emission).Append('|').Append(Transparent).Append('|').Append(RenderQueue).Append('|')
         .Append(Smoothness).Append('|').Append(DoubleSided).Append('|').Append(Additive).Append('|').Append(Shader?.Name);
        foreach (var kv in Floats.OrderBy(k => k.Key, StringComparer.Ordinal)) s.Append('|').Append(kv.Key).Append('=').Append(kv.Value);
        foreach (var kv in Colors.OrderBy(k => k.Key, StringComparer.Ordinal)) s.Append('|').Append(kv.Key).Append('=').Append(kv.Value);
        foreach (var kv in Textures.OrderBy(k => k.Key, StringComparer.Ordinal)) s.Append('|').Append(kv.Key).Append('=').Append(kv.Value?.Name);
        return s.ToString();
    }

    public override string ToString() => Name;
}

/// <summary>
/// Material copies cached by a text key: the first request for a key makes the copy (through the factory), later
/// ones return the same instance. Keys are ordinal text, so they repeat between runs.
/// </summary>
public sealed class MaterialCache
{
    private readonly Dictionary<string, Material> byKey = new(StringComparer.Ordinal);

    public int Count => byKey.Count;

    public Material Get(string key, Func<Material> make)
    {
        if (byKey.TryGetValue(key, out var m)) return m;
        m = make();
        byKey[key] = m;
        return m;
    }

    /// <summary>A copy of source changed by dress, cached under (source, purpose).</summary>
    public Material CopyOf(Material source, string purpose, Action<Material> dress)
    {
        if (!copies.TryGetValue(source, out var byPurpose)) copies[source] = byPurpose = new(StringComparer.Ordinal);
        if (byPurpose.TryGetValue(purpose, out var m)) return m;
        m = source.Copy(source.Name + " (" + purpose + ")");
        dress(m);
        byPurpose[purpose] = m;
        return m;
    }

    private readonly Dictionary<Material, Dictionary<string, Material>> copies = new(ReferenceEqualityComparer.Instance);

    public bool TryGet(string key, out Material material) => byKey.TryGetValue(key, out material!);
}

/// <summary>
/// A shader a material carries: GLSL 330 vertex and fragment sources. The vertex stage gets raylib's attributes
/// (vertexPosition, vertexTexCoord, vertexNormal, vertexColor) and mvp, matModel and matNormal; both stages may
/// declare the frame's viewPos, lightDir, lightCol, ambient, tiling, uvOffset, emission, colDiffuse, and any of the
/// material's floats (float), colours (vec4) and textures (sampler2D; texture0 is the main one). At most
/// <see cref="MaxTextures"/> named textures are bound, in the order <see cref="TextureSlots"/> lists them.
/// </summary>
public sealed class MaterialShader
{
    /// <summary>Named textures a shader can bind besides the main one.</summary>
    public const int MaxTextures = 6;

    public MaterialShader(string name, string vertex, string fragment, params string[] textureSlots)
    {
        if (textureSlots.Length > MaxTextures)
            throw new ArgumentOutOfRangeException(nameof(textureSlots), "Tobrisca: a material shader binds at most " + MaxTextures + " textures.");
        Name = name; Vertex = vertex; Fragment = fragment; TextureSlots = textureSlots;
    }

    public string Name { get; }
    public string Vertex { get; }
    public string Fragment { get; }
    /// <summary>The material texture names bound to texture units 1, 2, … in this order.</summary>
    public IReadOnlyList<string> TextureSlots { get; }

    /// <summary>The slot (1-based texture unit) of a named texture, or 0 when the shader does not bind it.</summary>
    public int SlotOf(string texture)
    {
        for (int i = 0; i < TextureSlots.Count; i++) if (TextureSlots[i] == texture) return i + 1;
        return 0;
    }

    /// <summary>The back end's compiled copy (program and cached uniform locations).</summary>
    internal object? BackendData { get; set; }

    /// <summary>False when the back end could not compile it (the material is then drawn without it).</summary>
    public bool Failed { get; internal set; }

    public override string ToString() => Name;
}
