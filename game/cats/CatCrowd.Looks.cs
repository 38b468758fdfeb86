using System.Text.Json;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The looks' shared tables, read when the art table loads, and the bodies of adult cats.
public sealed partial class CatCrowd
{
    /// <summary>How an agent's look was dressed: with the fat shape, with the close-up body of a female.</summary>
    public sealed class AgentDress
    {
        private bool fat, closeUp, waiting;

        /// <summary>Dressed fat, the last time it was dressed.</summary>
        public bool Fat => fat;
        /// <summary>Dressed, when female, with the art's close-up body.</summary>
        public bool CloseUp => closeUp;

        /// <summary>Made with no look yet: it waits its turn to be dressed while the crowd fills in.</summary>
        public bool Waiting => waiting;

        public void Dressed(bool asFat) => fat = asFat;
        public void Wait(bool on) => waiting = on;
        public void UseCloseUp(bool on) => closeUp = on;
    }

    /// <summary>How often each anatomy preset is chosen; a preset of another name weighs 10.</summary>
    public static readonly IReadOnlyDictionary<string, int> AnatomyWeights = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Alegre"] = 35, ["Gordito"] = 22, ["Molesto"] = 18, ["Rulos"] = 15, ["Zombie"] = 10,
    };

    private List<CatLook.Anatomy>? anatomies;

    partial void LoadedArt(CatArt? table)
    {
        if (table is null) return;
        table.Acts.LoadActs(table, Game.Log.Warn);
        table.Acts.LoadScruff(table.scruffTable, Game.Log.Warn);
    }

    /// <summary>The anatomy presets of the art table, read once (an unreadable text gives none, and is not read again).</summary>
    internal List<CatLook.Anatomy> Anatomies()
    {
        if (anatomies is not null) return anatomies;
        anatomies = [];
        if (Art?.anatomyPresets is { Length: > 0 } text)
        {
            try { anatomies.AddRange(CatLook.ParseAnatomies(text)); }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                Game.Log.Warn("Tobrisca: anatomy presets unreadable. " + e.Message);
            }
        }
        return anatomies;
    }

    /// <summary>The preset of a cat, chosen stably from its id by the presets' weights; none without presets.</summary>
    internal CatLook.Anatomy? AnatomyOf(string? catId) => Choose(Anatomies(), Hash(catId));

    internal static CatLook.Anatomy? Choose(List<CatLook.Anatomy> list, uint hash)
    {
        if (list.Count == 0) return null;
        uint total = 0;
        foreach (var a in list) total += (uint)Weight(a.name);
        if (total == 0) return list[0];
        long r = hash % total;
        foreach (var a in list)
        {
            r -= Weight(a.name);
            if (r < 0) return a;
        }
        return list[0];
    }

    private static int Weight(string name) => AnatomyWeights.TryGetValue(name, out var w) ? w : 10;

    /// <summary>The preset of fat males ("Gordito"), or none.</summary>
    internal CatLook.Anatomy? FatAnatomy() => Anatomies().FirstOrDefault(a => a.name == "Gordito");

    partial void DressBody(Agent agent, CatArt.Entry? entry, bool kitten, bool female)
    {
        if (kitten || agent.look is not { } look) return;
        if (!female) look.SetAnatomy(Art?.anatomy, BodyAnatomy(agent), entry?.furColor ?? ColorF.White);
        else if (agent.Dressing.Fat) look.SetChubby(1);
    }

    /// <summary>An adult male's preset: the fat one while he is fat, else his own.</summary>
    private CatLook.Anatomy? BodyAnatomy(Agent agent) => (agent.Dressing.Fat ? FatAnatomy() : null) ?? AnatomyOf(agent.id);

    /// <summary>The parts an adult male's preset adds, fitted before his look's one merge; none for others.</summary>
    private Action<CatLook>? FitBody(Agent agent, CatArt.Entry? entry, bool kitten, bool female)
    {
        if (kitten || female) return null;
        var anatomy = BodyAnatomy(agent);
        if (anatomy is null) return null;
        var kit = Art?.anatomy;
        var fur = entry?.furColor ?? ColorF.White;
        return look => look.FitAnatomy(kit, anatomy, fur);
    }
}
