using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The test panel: only in a game started with the debug switch, toggled with the Debug key.</summary>
public sealed class DebugPanel : HudPanel
{
    /// <summary>The debug window's speeds: pause, then multipliers of the clock's time scale.</summary>
    public static readonly IReadOnlyList<float> DebugSpeeds = [0, 1, 60, 600, 3600];
    static readonly string[] DebugSpeedNames = ["Pausa", "×1", "×60", "×600", "×3600"];
    const string DebugHelp = "Ratón: clic selecciona, mantener y mover arrastra un gato (suéltalo rápido para lanzarlo), doble clic acerca, botón derecho gira, rueda acerca, botón central o WASD mueve.";
    static readonly string[] DebugAttacks = ["dirt", "power", "theft"];

    // "Nueva partida" was pressed once: the next press replaces the house (after the save is copied aside)
    bool debugNewGameArmed;
    float debugSeenAt = float.NegativeInfinity;
    bool showDebug;

    /// <summary>The window is shown (the debug key flips it).</summary>
    public bool DebugShown => showDebug;

    /// <summary>The debug key: shows the window, or hides it.</summary>
    public void ToggleDebug() => showDebug = !showDebug;

    /// <summary>Whether speed k is the one running: the pause while paused, a speed while running at that time scale.</summary>
    public static bool DebugSpeedOn(int k, bool paused, float timeScale) =>
        k == 0 ? paused : !paused && MathF.Abs(timeScale - DebugSpeeds[k]) <= 1e-4f * MathF.Max(1, DebugSpeeds[k]);

    /// <summary>A click on speed k: nothing when it is on; else the pause, or running at that speed.</summary>
    public static void DebugSpeedClick(int k, ref bool paused, ref float timeScale)
    {
        if (DebugSpeedOn(k, paused, timeScale)) return;
        if (k == 0)
        {
            paused = true;
            return;
        }
        paused = false;
        timeScale = DebugSpeeds[k];
    }

    internal void Draw()
    {
        if (!Game.DebugSwitch || GuiSystem.Current is not { } gui) return;
        // a window shut and opened again starts unarmed
        float now = (float)Hud.Now;
        if (now - debugSeenAt > 0.5f) debugNewGameArmed = false;
        debugSeenAt = now;
        Hud.Styles();
        var p = Hud.Panel(new GuiRect(Hud.vw / 2 - 230, 120, 460, 504));
        float x = p.X + 12, x2 = p.X + 236;
        gui.Label(new GuiRect(x, p.Y + 8, 400, 28), "Debug del greybox", Hud.title);

        var clock = Game.TimeControl;
        for (int k = 0; k < DebugSpeeds.Count; k++)
        {
            bool paused = clock?.Paused ?? false;
            float timeScale = clock?.TimeScale ?? 1;
            bool on = DebugSpeedOn(k, paused, timeScale);
            if (gui.Toggle(new GuiRect(x + 88 * k, p.Y + 44, 82, 34), on, DebugSpeedNames[k], Hud.smallButton) != on && clock is not null)
            {
                DebugSpeedClick(k, ref paused, ref timeScale);
                clock.Paused = paused;
                clock.TimeScale = timeScale;
            }
        }

        var b = Game.Backend;
        float y = p.Y + 90;
        if (gui.Button(new GuiRect(x, y, 210, 34), "+1.000 cookies", Hud.button)) b.DebugAddCookies(1000);
        if (gui.Button(new GuiRect(x2, y, 210, 34), "+50 de cada material", Hud.button)) b.DebugAddMaterials(50);
        if (gui.Button(new GuiRect(x, y + 42, 210, 34), "+100 gatos (hasta llenar)", Hud.button)) Hud.Toast(b.DebugSpawnCats(100).message);
        bool free = Hud.S.freeBuild;
        if (gui.Button(new GuiRect(x2, y + 42, 210, 34), free ? "Construcción gratis: SÍ" : "Construcción gratis: NO", Hud.button)) b.DebugSetFreeBuild(!free);
        if (gui.Button(new GuiRect(x, y + 84, 210, 34), "Casa de muestra", Hud.button))
        {
            SampleLayout.Build(b);
            Game.House?.ForceRebuild();
        }
        if (gui.Button(new GuiRect(x2, y + 84, 210, 34), "Aprender recetas", Hud.button))
        {
            b.DebugLearnAllRecipes();
            Hud.Toast("Todas las recetas aprendidas");
        }
        if (gui.Button(new GuiRect(x, y + 126, 210, 34), "Simular sabotaje", Hud.button))
            Hud.Toast(b.DebugAttackMe(DebugAttacks[Game.Random.Next(0, 3)]).message);
        if (gui.Button(new GuiRect(x, y + 168, 210, 34), "Guardar", Hud.button))
        {
            Game.Saves?.Save();
            Hud.Toast("Guardado");
        }
        if (gui.Button(new GuiRect(x2, y + 168, 210, 34), debugNewGameArmed ? "¿Seguro? Pulsa otra vez" : "Nueva partida", Hud.button)) DebugNewGamePress();
        if (gui.Button(new GuiRect(x, y + 210, 210, 34), "Empezar el tutorial", Hud.button))
        {
            HideDebug();
            Game.Tutorial?.Begin();
        }
        if (gui.Button(new GuiRect(x, y + 252, 434, 34), "Repetir la verificación de edad (pruebas)", Hud.button)) DebugAgeGateAgain();
        gui.Label(new GuiRect(x, y + 252 + 48, 436, 60), DebugHelp, Hud.small);
    }

    /// <summary>
    /// "Nueva partida": the new house would replace the saved one at the next autosave, so the first press only
    /// asks again; the second copies the save aside and starts the new game. True when the house was replaced.
    /// </summary>
    public bool DebugNewGamePress()
    {
        if (!debugNewGameArmed)
        {
            debugNewGameArmed = true;
            return false;
        }
        debugNewGameArmed = false;
        if (Game.Houses is not { } houses) return false;
        Game.Saves?.CopyAsideForFreshStart();
        houses.NewGame();
        return true;
    }

    /// <summary>The age asked again: marked as never asked and stored, the window hidden, the age gate open.</summary>
    public void DebugAgeGateAgain()
    {
        Game.Settings.AgeAsked = false;
        Game.Settings.Save();
        HideDebug();
        Hud.OpenMenu(MenuScreen.AgeGate);
    }

    void HideDebug()
    {
        showDebug = false;
        debugNewGameArmed = false;
    }
}
