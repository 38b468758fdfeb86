using Tobrisca.Core;
using System.Collections;
using System.Globalization;

namespace Tobrisca.Game;

public sealed class CycleScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunCycle();

    /// <summary>Captured frames of the time-lapse day: 30 a game hour, from five in the morning round to five.</summary>
    public const int CycleFrames = 720;

    /// <summary>The named hours of the day scene: the hour, its still, and the phrase of a frame-rate sample after it (null for none).</summary>
    public static readonly IReadOnlyList<(float Hour, string Still, string? Sample)> CycleHours =
    [
        (6.5f, "d1-amanecer", null), (12f, "d2-mediodia", " al mediodía, "), (18.5f, "d3-atardecer", null),
        (20f, "d4-anochecer", null), (23f, "d5-noche", " de noche, "),
    ];

    /// <summary>
    /// One day of the sample house as a time-lapse of captured frames, then the house at five named hours with a
    /// still each, the frame rate at noon and at night, and a big room and the street by night.
    /// </summary>
    public IEnumerator RunCycle()
    {
        var S = Game.State;
        yield return SampleHouseOpening(DefaultCats);

        Game.Interaction.FocusHouse();
        Game.Rig.SnapNow();
        Log("ciclo: un día completo");
        capturing = true;
        try
        {
            for (int a = 0; a < CycleFrames; a++)
            {
                DemoClock((a / 30f + 5) % 24);
                Relight();
                yield return Capture();
            }
            DemoClock(5);

            foreach (var (hour, still, sample) in CycleHours)
            {
                DemoClock(hour);
                Relight();
                yield return null;
                yield return Still(still, StillSubject.Room(Navigation.Lobby(S)?.id));
                if (sample is null) continue;
                double fps = 0;
                yield return PlainSample(r => fps = r);
                Log("fps: " + fps.ToString("0.0", CultureInfo.InvariantCulture) + sample + S.cats.Count.ToString(CultureInfo.InvariantCulture) + " gatos");
            }

            // the day cycle relights these two on its own update, in the waited frame
            var room = LookScene.BigRoom(S);
            DemoClock(22);
            RoomShot(room);
            yield return null;
            yield return Still("d6-sala-noche", StillSubject.Room(room?.id));

            StreetShot();
            DemoClock(22.5f);
            yield return null;
            yield return Still("d7-calle-noche", StillSubject.Built(Game.House.EnvOrderBoard, "the street's order board"));
        }
        finally { Driver.Hour = -1; }
        End("fin: fotogramas " + frame.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }

    /// <summary>The scene lit for the pinned hour at once; nothing in the classic look, which has no day cycle.</summary>
    private void Relight() => Game.Cycle?.ApplyHour();
}
