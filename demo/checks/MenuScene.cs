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
        Driver.Mouse(new Vector2(-400, -400));
        hud.OpenMenu(MenuScreen.AgeGate);
        yield return Frames(70);
        yield return Still("140-edad-vacia");

        Driver.AgeDate("14", "03", "");
        yield return Frames(12);
        Driver.AgeDate("14", "03", "1996");
        yield return Frames(40);
        yield return Still("141-edad-fecha");

        settings.SetAge(true);
        Driver.AgeDate("", "", "");
        hud.OpenMenu(MenuScreen.Pause);
        yield return Frames(40);
        yield return Still("142-pausa");

        hud.OpenMenu(MenuScreen.Options);
        Driver.OptionsTab(0);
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

        Driver.OptionsTab(1);
        yield return Frames(30);
        yield return Still("144-opciones-pantalla");

        settings.Bloom = false;
        settings.Brightness = 0.3f;
        settings.Apply();
        yield return Frames(30);

        settings.Bloom = true;
        settings.Brightness = 0;
        settings.Apply();
        Driver.OptionsTab(OptionsMenu.ControlsTab);
        yield return Frames(30);
        yield return Still("145-opciones-controles");

        Driver.Rebind(GameAction.Bag);
        yield return Frames(30);
        yield return Still("146-pulsa-una-tecla");

        Driver.Bind(GameAction.Bag, Key.B);
        yield return Frames(40);
        yield return Still("147-tecla-cambiada");

        var keys = settings.Keys;
        Log("keys: bag " + keys.KeyName(keys.KeyOf(GameAction.Bag)) + ", build " + keys.KeyName(keys.KeyOf(GameAction.Build)));
        settings.ResetKeys();
        Driver.OptionsTab(3);
        yield return Frames(30);
        yield return Still("148-opciones-contenido");

        settings.Adult = false;
        yield return Frames(30);
        yield return Still("149-contenido-otra-edad");

        settings.Adult = true;
        Driver.MenuBack();
        yield return Frames(30);

        hud.OpenMenu(MenuScreen.Credits);
        yield return Frames(40);
        yield return Still("150-creditos");

        Driver.MenuBack();
        yield return Frames(30);
        Driver.CloseScreen();
        yield return Frames(90);

        hud.OpenMenu(MenuScreen.Pause);
        yield return Frames(50);
        yield return Still("151-pausa");

        Driver.CloseScreen();
        settings.UiScale = 1.3f;
        yield return Frames(50);
        yield return Still("152-hud-125");

        settings.UiScale = 1;
        yield return Frames(30);
        Driver.Mouse(null);
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), false);
    }
}
