/*
 * Measures how much time the sample house takes to draw with different parts of the scene switched
 * off. RunFps pins the hour, opens the house and builds one FpsSwitches, which records the current
 * state of everything it may change. For each selected condition it calls Apply, lets frames pass,
 * times a fixed number of them, logs the result, takes a still and calls Restore. The order
 * matters: Apply expects the recorded state, so two conditions must not be applied without a
 * Restore between them. A last Restore in the finally block also covers a run that stops half way.
 */
using System.Collections;
using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

public sealed class FpsScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunFps();

    /// <summary>The render conditions the frame-rate scene measures, in order (each name is also its still's suffix).</summary>
    public static readonly IReadOnlyList<string> FpsConditions =
    [
        "todo", "sin_gatos", "gatos_sin_animacion", "gatos_sin_contorno", "sin_sombras", "sin_postproceso",
        "sin_luces_puntuales", "sin_molduras", "solo_casa", "sin_hud", "simulacion_en_pausa", "sin_hud_ni_simulacion",
        "camara_en_una_sala", "nada_salvo_la_casa",
    ];

    /// <summary>
    /// Frames that pass after a condition is applied and before timing starts, so the cost of
    /// making the switch stays out of the measurement.
    /// </summary>
    public const int FpsWarmUpFrames = 30;
    /// <summary>
    /// Frames timed per condition, and the divisor of both logged figures: if they take 3 seconds,
    /// the log shows 150 / 3 = 50.0 fps and 3000 / 150 = 20.00 ms.
    /// </summary>
    public const int FpsMeasuredFrames = 150;
    /// <summary>The hour the frame-rate scene pins the day to: dusk.</summary>
    public const float FpsHour = 18.5f;
    /// <summary>The per-material outline width a cat's toon contour may carry.</summary>
    public const string OutlineWidthProperty = "_OutlineWidth";

    /// <summary>
    /// The frame-rate scene: the full sample house at dusk, a census of what is on screen, then each render
    /// condition warmed up, measured over real time and the frame counters, logged, counted by cat detail level,
    /// taken as a still and undone. It writes no frame images.
    /// </summary>
    public IEnumerator RunFps()
    {
        var house = Game.House;
        // Read before the hour is overwritten, so the finally block can return the driver to
        // whatever was pinned earlier.
        float pinned = Driver.Hour;
        Driver.Hour = FpsHour;
        yield return SampleHouseOpening();
        HouseShot();
        for (int i = 0; i < 30; i++) yield return null;

        // Built after the house has opened and settled, because the constructor records what
        // exists at that moment; objects created later are not in its lists.
        var g = new FpsSwitches(this);
        // "-demoFpsOnly todo,solo_casa" measures only those, for a quick look at one change
        var only = CommandLine.Value(Game.Args, "-demoFpsOnly")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Taken before the first condition, while nothing is switched off, since the renderer and
        // light counts leave out what is inactive.
        LogCensus(g);
        try
        {
            // Counts from 1 because n goes into the still's name. The number follows the position
            // in the full list even when others are skipped, so solo_casa is f9 in a filtered run
            // too.
            for (int n = 1; n <= FpsConditions.Count; n++)
            {
                string name = FpsConditions[n - 1];
                // A missing or empty filter measures the whole list. Names must match exactly,
                // including case, and an unknown name selects nothing.
                if (only is { Length: > 0 } && !only.Contains(name)) continue;
                g.Apply(name);
                for (int i = 0; i < FpsWarmUpFrames; i++)
                {
                    frame++;
                    yield return null;
                }
                double start = Time.RealtimeSinceStartup;
                var counters = FpsCounters.Start(Game.Host!.LastFrame);
                using (Game.Host.KeepDrawing())
                {
                    for (int i = 0; i < FpsMeasuredFrames; i++)
                    {
                        frame++;
                        counters.Sample();
                        yield return null;
                    }
                }
                // The floor of one millisecond keeps the frame rate division below from dividing
                // by zero.
                double elapsed = Math.Max(0.001, Time.RealtimeSinceStartup - start);
                Log(string.Format(CultureInfo.InvariantCulture, "fps {0}: {1:0.0} ({2:0.00} ms) quality {3}, renderScale {4:0.##} {5}",
                    name, FpsMeasuredFrames / elapsed, elapsed * 1000 / FpsMeasuredFrames, QualityName, Scene.Render.Post.RenderScale, counters.Report()));
                counters.Dispose();
                // Logged, like the still after it, before Restore, so both show the scene with the
                // condition still in force.
                LogCatLods(g.Cats);
                yield return Still(string.Format(CultureInfo.InvariantCulture, "f{0}-{1}", n, name));
                // Undone before the next pass, so conditions do not add up and each is compared
                // with the same starting scene.
                g.Restore();
            }
        }
        finally
        {
            // also when the scene is abandoned half way: nothing stays switched off
            g.Restore();
            Driver.Hour = pinned;
        }
        End("fin: fotogramas " + frame.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }

    /// <summary>
    /// Clamped so that a quality index outside the table gives the nearest level's name: -1 gives
    /// the first, and an index past the end gives the last.
    /// </summary>
    private string QualityName => GameBootstrap.QualityLevels[Math.Clamp(Game.Quality, 0, GameBootstrap.QualityLevels.Length - 1)];

    private void LogCensus(FpsSwitches g)
    {
        long vertices = 0;
        // Inactive meshes are included but lower detail levels are left out, so a cat's vertices
        // are not added once per level. A renderer without a mesh adds 0.
        foreach (var cat in g.Cats)
            foreach (var s in cat.GetComponentsBelow<SkinnedMeshRenderer>(includeInactive: true))
                if (!IsLowerCatLod(s)) vertices += s.Mesh?.VertexCount ?? 0;
        int bones = 0;
        // Taken from the first cat alone. Several skinned meshes can share a skeleton, so bones
        // are compared by reference and a shared one counts once; destroyed bones are dropped.
        if (g.Cats.Count > 0)
            bones = g.Cats[0].GetComponentsBelow<SkinnedMeshRenderer>(includeInactive: true)
                .SelectMany(s => s.Bones).Where(Node.Alive).Distinct(ReferenceEqualityComparer.Instance).Count();
        Log(string.Format(CultureInfo.InvariantCulture, "gatos: {0}; vértices de gatos: {1}; huesos de un gato: {2}", g.Cats.Count, vertices, bones));
        int active = Scene.All<MeshRenderer>().Count(DrawsInScene);
        Log("renderizadores activos: " + active.ToString(CultureInfo.InvariantCulture));
        // The list also holds lights that were off when gathered, so each is checked again here,
        // including whether a parent node is inactive.
        int lights = g.Lights.Count(l => !l.light.IsDestroyed && l.light.Enabled && l.light.Node.ActiveInHierarchy);
        Log("luces puntuales activas: " + lights.ToString(CultureInfo.InvariantCulture));
        LogRendererBreakdown(g.Cats);
    }

    /// <summary>
    /// What the frame-rate scene switches and puts back, gathered once before the measurements so that measured
    /// frames search nothing. Restore skips whatever the game destroyed meanwhile.
    /// </summary>
    internal sealed class FpsSwitches
    {
        private readonly FpsScene d;
        /// <summary>
        /// Null when the game's crowd is of another type; the driver's HideCats flag is then
        /// neither set nor restored, and cats are hidden through their nodes alone.
        /// </summary>
        private readonly CatCrowd? crowd;
        private readonly bool hideCats, hidePointLights;
        public readonly List<Node> Cats;
        private readonly List<(Node node, bool active)> catFlags = [];
        private readonly List<(Animator anim, bool enabled)> animators = [];
        private readonly List<MeshRenderer> catRenderers = [];
        public readonly List<(PointLight light, bool enabled)> Lights = [];
        private readonly List<(Node node, bool active)> trims = [];
        private readonly bool shadows, postFx, bloom, vignette;
        /// <summary>
        /// The look keeps its own copies of these switches, recorded apart from the settings
        /// because the two may differ.
        /// </summary>
        private readonly bool lookPost, lookBloom, lookVignette;
        // the outlines taken off: each renderer with its own outline and overrides as they were
        private readonly List<(MeshRenderer renderer, ColorF? outline, PropertyBlock? overrides)> outlines = [];

        public FpsSwitches(FpsScene d)
        {
            this.d = d;
            var game = d.Game;
            crowd = game.Crowd as CatCrowd;
            hideCats = d.Driver.HideCats;
            hidePointLights = d.Driver.HidePointLights;
            Cats = d.CatObjects();
            foreach (var cat in Cats)
            {
                // The node's own flag is stored, not its state in the hierarchy, because the own
                // flag is what Restore writes back.
                catFlags.Add((cat, cat.ActiveSelf));
                foreach (var a in cat.GetComponentsBelow<Animator>(includeInactive: true)) animators.Add((a, a.Enabled));
                catRenderers.AddRange(cat.GetComponentsBelow<MeshRenderer>(includeInactive: true));
            }
            foreach (var l in d.Scene.All<PointLight>(includeInactive: true)) Lights.Add((l, l.Enabled));
            foreach (var root in d.Scene.Roots) GatherTrims(root);
            var s = game.Settings;
            (shadows, postFx, bloom, vignette) = (s.Shadows, s.PostFx, s.Bloom, s.Vignette);
            var look = game.Look;
            (lookPost, lookBloom, lookVignette) = (look.PostFx, look.BloomOn, look.VignetteOn);
        }

        /// <summary>
        /// Walks the whole tree below a node and records those whose name starts with "Molduras".
        /// It goes on below a match, so nested ones are recorded with their own flags.
        /// </summary>
        private void GatherTrims(Node n)
        {
            if (n.IsDestroyed) return;
            if (n.Name.StartsWith("Molduras", StringComparison.Ordinal)) trims.Add((n, n.ActiveSelf));
            foreach (var c in n.Children) GatherTrims(c);
        }

        public void Apply(string condition)
        {
            var game = d.Game;
            switch (condition)
            {
                case "sin_gatos": HideCats(); break;
                case "gatos_sin_animacion": foreach (var (a, _) in animators) if (!a.IsDestroyed) a.Enabled = false; break;
                case "gatos_sin_contorno": HideOutlines(); break;
                case "sin_sombras": HideShadows(); break;
                case "sin_postproceso": HidePost(); break;
                case "sin_luces_puntuales": HideLights(); break;
                case "sin_molduras": foreach (var (n, _) in trims) if (Node.Alive(n)) n.ActiveSelf = false; break;
                case "solo_casa": HideCats(); HideShadows(); HidePost(); break;
                case "sin_hud": game.Hud.Enabled = false; break;
                case "simulacion_en_pausa": game.Clock.paused = true; break;
                case "sin_hud_ni_simulacion": game.Hud.Enabled = false; game.Clock.paused = true; break;
                case "camara_en_una_sala":
                    var S = game.State;
                    // Prefers the first "long" or "large" module, then the first of any kind. With
                    // no modules the camera stays on the house shot.
                    var room = S.modules.FirstOrDefault(m => m.def is "long" or "large") ?? S.modules.FirstOrDefault();
                    if (room is not null)
                    {
                        game.Interaction.SelectModule(room.id);
                        game.Interaction.FocusRoom();
                        game.Rig.SnapNow();
                    }
                    break;
                case "nada_salvo_la_casa":
                    HideCats(); HideShadows(); HidePost();
                    game.Hud.Enabled = false;
                    game.Clock.paused = true;
                    HideLights();
                    break;
            }
        }

        private void HideCats()
        {
            if (crowd is not null) d.Driver.HideCats = true;
            foreach (var (n, _) in catFlags) if (Node.Alive(n)) n.ActiveSelf = false;
        }

        // Outlines are the renderer's own (its outline colour, or an outline width override over its material);
        // the shared materials are never touched.
        private void HideOutlines()
        {
            foreach (var r in catRenderers)
            {
                if (r.IsDestroyed) continue;
                bool widthInMaterial = r.Material is { } m && m.HasProperty(OutlineWidthProperty);
                // Renderers with neither an outline colour nor a width property have nothing to
                // hide and stay out of the restore list.
                if (r.OutlineColor is null && !widthInMaterial) continue;
                PropertyBlock? kept = null;
                if (r.HasPropertyBlock) { kept = new PropertyBlock(); r.GetPropertyBlock(kept); }
                // Recorded before the changes below. The kept block is null when the renderer had
                // no overrides, and Restore passes that null back.
                outlines.Add((r, r.OutlineColor, kept));
                r.OutlineColor = null;
                if (widthInMaterial)
                {
                    var block = new PropertyBlock();
                    // The current overrides are read into the block first, so setting the width to
                    // 0 leaves the renderer's other overrides in place.
                    r.GetPropertyBlock(block);
                    block.SetFloat(OutlineWidthProperty, 0);
                    r.SetPropertyBlock(block);
                }
            }
        }

        private void HideShadows()
        {
            d.Game.Settings.Shadows = false;
            RefreshLook();
        }

        private void HidePost()
        {
            d.Game.Settings.PostFx = false;
            // Set on the look directly as well, because the settings' refresh hook may be null and
            // would then carry nothing over.
            d.Game.Look.PostFx = false;
            RefreshLook();
        }

        private void HideLights()
        {
            d.Driver.HidePointLights = true;
            foreach (var (l, _) in Lights) if (!l.IsDestroyed) l.Enabled = false;
        }

        private void RefreshLook()
        {
            // the settings' own hook when the look follows them; the look's grading either way
            d.Game.Settings.RefreshLook?.Invoke();
            d.Game.Look.Refresh();
        }

        /// <summary>Puts back everything the conditions switch, then the house shot.</summary>
        public void Restore()
        {
            // Can run repeatedly: it writes recorded or fixed values, so the call in the finally
            // block after a finished condition does no harm.
            var game = d.Game;
            if (crowd is not null) d.Driver.HideCats = hideCats;
            foreach (var (n, active) in catFlags) if (Node.Alive(n)) n.ActiveSelf = active;
            foreach (var (a, enabled) in animators) if (!a.IsDestroyed) a.Enabled = enabled;
            foreach (var (r, outline, overrides) in outlines)
            {
                if (r.IsDestroyed) continue;
                r.OutlineColor = outline;
                r.SetPropertyBlock(overrides);
            }
            // Emptied because HideOutlines fills the list anew; old entries would otherwise be
            // written back again on every later Restore.
            outlines.Clear();
            var s = game.Settings;
            (s.Shadows, s.PostFx, s.Bloom, s.Vignette) = (shadows, postFx, bloom, vignette);
            var look = game.Look;
            (look.PostFx, look.BloomOn, look.VignetteOn) = (lookPost, lookBloom, lookVignette);
            RefreshLook();
            d.Driver.HidePointLights = hidePointLights;
            foreach (var (l, enabled) in Lights) if (!l.IsDestroyed) l.Enabled = enabled;
            foreach (var (n, active) in trims) if (Node.Alive(n)) n.ActiveSelf = active;
            // The HUD and the clock are not recorded: they are set to shown and running whatever
            // their state was before the scene.
            game.Hud.Enabled = true;
            game.Clock.paused = false;
            // Brings the camera back after camara_en_una_sala, the one condition that moves it.
            d.HouseShot();
        }
    }
}
