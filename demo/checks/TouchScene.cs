using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class TouchScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunTouch();

    /// <summary>Where the review scenes put their stills, below the capture folder.</summary>
    public const string StillsFolder = "stills";

    /// <summary>
    /// The touch review: the touch layout forced at interface size 1.3 on a desktop, the camera fed a pinch, a pan
    /// and a twist of two fingers, a window closed with the back action, decorating with the pointer held on a room
    /// and a touch-scrolled list. The simulation stays paused, so the house is the same in every still; the forced
    /// touch and the size live in memory only.
    /// </summary>
    public IEnumerator RunTouch()
    {
        var touch = Game.Pointer;
        touch.ForceTouch = true;
        Game.Settings.UiScale = 1.3f;
        Directory.CreateDirectory(Path.Combine(dir, StillsFolder));
        yield return null;
        yield return null;

        var hud = Game.Hud;
        var ix = Game.Interaction;
        SampleHouseSetUp();
        ReviewOpening();
        yield return Frames(24);
        yield return Still("stills/t1-casa");

        // the fingers' previous and current screen points; the rig's smoothing carries the view over the wait
        Gesture(touch, new(900, 500), new(1300, 500), new(700, 500), new(1500, 500));
        yield return Frames(24);
        yield return Still("stills/t2-pinch");
        Gesture(touch, new(700, 500), new(1500, 500), new(820, 560), new(1620, 560));
        yield return Frames(24);
        yield return Still("stills/t3-pan");
        Gesture(touch, new(820, 560), new(1620, 560), new(844.1229f, 423.19196f), new(1595.8771f, 696.80804f));
        yield return Frames(24);
        yield return Still("stills/t4-giro");

        hud.Open(HudWindow.Pantry);
        yield return Frames(12);
        yield return Still("stills/t5-ventana-atras");

        ix.Back();
        var S = Game.State;
        var room = S.modules.FirstOrDefault(m => !Navigation.IsConnector(Game.Rules, m) && !string.Equals(m.def, "lobby", StringComparison.Ordinal));
        if (room != null)
        {
            ix.SelectModule(room.id);
            ix.FocusRoom();
            ix.SetMode(Mode.Decor);
            Driver.DecorCategory("Decor", "sala");
            ix.ChooseItem("cozy_three_seat_sofa");
            Driver.HousePointer = true;
            // the middle of the room's floor: aimed at the middle of its volume, the ray would meet the back wall
            var g = DecorLogic.Grid(Game.Rules, room);
            Driver.HousePoint = Game.House.SquareCenter(room, g.W / 2, g.D / 2);
        }
        yield return Frames(24);
        yield return Still("stills/t6-decorar");

        Driver.HousePointer = false;
        ix.SetMode(Mode.Play);
        // the shop it opens on its furniture is replaced by the market at once
        Driver.DecorRoom(null);
        hud.Toggle(HudWindow.Market);
        yield return Frames(12);
        Driver.TouchScroll(new Vector2(0, -320));
        yield return Frames(12);
        yield return Still("stills/t7-lista");

        End("end: touch review, frames " + frame.ToString(CultureInfo.InvariantCulture), false);
    }

    /// <summary>One synthetic two-finger sample (fingers A and B, before and after) applied to the camera once.</summary>
    void Gesture(TouchInput touch, Vector2 oldA, Vector2 oldB, Vector2 newA, Vector2 newB)
    {
        // this frame's own reading first, so reading the sample back cannot start a new frame over it
        _ = touch.Pointer;
        touch.GestureSample(oldA, oldB, newA, newB);
        Game.Rig.ApplyTouchGestures(touch);
    }
}
