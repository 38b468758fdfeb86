using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

public sealed class MenuScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunMenu();

    /// <summary>The wall patterns the menu scene gives the rooms in turn, so the screens stand over a lively house.</summary>
    public static readonly IReadOnlyList<string> MenuWallPatterns = ["floral", "stripes", "dots", "panels", "wood", "brick"];

    /// <summary>
    /// The menu screens over the furnished house: the age gate empty and filled, the pause, four tabs of the options
    /// (the voices slider moving, a key rebound), the credits, the pause again and the play interface a size up.
    /// </summary>
    public IEnumerator RunMenu()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var S = Game.State;
        var hud = Game.Hud;
        var settings = Game.Settings;
        SampleHouseSetUp();
        b.DebugSetFreeBuild(false);
        S.friends.Clear();
        for (int i = 0; i < S.modules.Count; i++) S.modules[i].wallStyle = MenuWallPatterns[i % MenuWallPatterns.Count];
        Game.House.ForceRebuild();
        capturing = true;
        Game.Interaction.FocusHouse();
        Game.Rig.SnapNow();
        // the window's pointer rests wherever the display put it: off the canvas, it lights no button and shows no tooltip
        hud.DemoMouse(new Vector2(-400, -400));
        hud.OpenMenu(MenuScreen.AgeGate);
        yield return Frames(70);
        yield return Still("140-edad-vacia");

        hud.DemoAgeDate("14", "03", "");
        yield return Frames(12);
        hud.DemoAgeDate("14", "03", "1996");
        yield return Frames(40);
        yield return Still("141-edad-fecha");

        settings.SetAge(true);
        hud.DemoAgeDate("", "", "");
        hud.OpenMenu(MenuScreen.Pause);
        yield return Frames(40);
        yield return Still("142-pausa");

        hud.OpenMenu(MenuScreen.Options);
        hud.DemoOptionsTab(0);
        yield return Frames(30);
        for (int k = 0; k < 20; k++)
        {
            settings.Voices = 0.8f - 0.35f * (k / 19f);
            settings.Apply();
            yield return Capture();
        }
        Game.CatAudio?.Preview();
        yield return Frames(30);
        yield return Still("143-opciones-sonido");

        hud.DemoOptionsTab(1);
        yield return Frames(30);
        yield return Still("144-opciones-pantalla");

        settings.Bloom = false;
        settings.Brightness = 0.3f;
        settings.Apply();
        yield return Frames(30);

        settings.Bloom = true;
        settings.Brightness = 0;
        settings.Apply();
        hud.DemoOptionsTab(Hud.ControlsTab);
        yield return Frames(30);
        yield return Still("145-opciones-controles");

        hud.DemoRebind(GameAction.Bag);
        yield return Frames(30);
        yield return Still("146-pulsa-una-tecla");

        hud.DemoBind(GameAction.Bag, Key.B);
        yield return Frames(40);
        yield return Still("147-tecla-cambiada");

        var keys = settings.Keys;
        Log("keys: bag " + keys.KeyName(keys.KeyOf(GameAction.Bag)) + ", build " + keys.KeyName(keys.KeyOf(GameAction.Build)));
        settings.ResetKeys();
        hud.DemoOptionsTab(3);
        yield return Frames(30);
        yield return Still("148-opciones-contenido");

        settings.Adult = false;
        yield return Frames(30);
        yield return Still("149-contenido-otra-edad");

        settings.Adult = true;
        hud.DemoBack();
        yield return Frames(30);

        hud.OpenMenu(MenuScreen.Credits);
        yield return Frames(40);
        yield return Still("150-creditos");

        hud.DemoBack();
        yield return Frames(30);
        hud.DemoClose();
        yield return Frames(90);

        hud.OpenMenu(MenuScreen.Pause);
        yield return Frames(50);
        yield return Still("151-pausa");

        hud.DemoClose();
        settings.UiScale = 1.3f;
        yield return Frames(50);
        yield return Still("152-hud-125");

        settings.UiScale = 1;
        yield return Frames(30);
        hud.DemoMouse(null);
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), false);
    }
}
