using System.Collections;
using System.Globalization;

namespace Tobrisca.Game;

public sealed class StartupScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunStartup();

    /// <summary>Captured frames a splash may run before the scene moves on without it (30 s at the capture rate).</summary>
    public const int MaxSplashFrames = 900;

    /// <summary>The start-up as a new player sees it: the splashes, the age gate empty and filled in, the first view of the house.</summary>
    public IEnumerator RunStartup()
    {
        yield return null;
        yield return null;
        yield return StartupFrames(true);
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), false);
    }

    /// <summary>
    /// Captures from the start: the splashes (when asked) with a still of each on its 15th frame, the age gate
    /// ("a4-edad"), the date typed ("a5-fecha"), then the house once the start-up goes on ("a6-primer-hud").
    /// </summary>
    public IEnumerator StartupFrames(bool splashes)
    {
        capturing = true;
        var hud = Game.Hud;
        Game.Settings.AgeAsked = false;
        Game.Interaction.FocusHouse();
        Game.Rig.SnapNow();
        if (splashes) hud.StartIntro(MenuScreen.AgeGate);
        else hud.OpenMenu(MenuScreen.AgeGate);

        int seen = -1, count = 0;
        while (hud.IntroPlaying)
        {
            int index = Driver.SplashIndex;
            if (index != seen)
            {
                seen = index;
                count = 0;
            }
            yield return Capture();
            count++;
            if (count == 15) yield return Still("a" + (seen + 1).ToString(CultureInfo.InvariantCulture) + "-logo");
            // a splash that never ends is left behind, as every wait of the runner is bounded
            if (count >= MaxSplashFrames && hud.IntroPlaying && Driver.SplashIndex == seen)
            {
                Log("splash " + (seen + 1).ToString(CultureInfo.InvariantCulture) + " ran past its frames; skipped");
                hud.SkipIntro();
            }
        }

        yield return Frames(40);
        yield return Still("a4-edad");
        Driver.AgeDate("14", "03", "1996");
        yield return Frames(30);
        yield return Still("a5-fecha");
        Game.Settings.SetAge(true);
        Driver.AgeDate("", "", "");
        hud.ContinueStartup();
        yield return Frames(40);
        yield return Still("a6-primer-hud");
    }
}
