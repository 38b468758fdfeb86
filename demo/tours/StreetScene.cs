using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class StreetScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunStreet();

    /// <summary>
    /// The street scene: on the sample house an explorer walks out to the kerb, hails the taxi, gets in and is driven
    /// off; its expedition cut short, it rides home, gets out and walks back in. Then the order-board visitor comes
    /// along the street, sets up its step stool, hammers up the new notes and goes.
    /// </summary>
    public IEnumerator RunStreet()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var S = Game.State;
        var R = Game.Rules;
        SampleHouseSetUp();
        b.DebugSetFreeBuild(false);
        yield return null;
        yield return null;
        yield return null;

        capturing = true;
        var street = Game.Street;
        var crowd = Game.Crowd as CatCrowd;
        var rig = Game.Rig;
        Log("street available: " + Truth(street is { Available: true }));

        var explorer = S.cats.FirstOrDefault(c =>
            c.stationId is { } st && PlotLogic.FindItemModule(S, st, out var it) is not null && R.ItemOf(it!)?.profession == Profession.Explorer);
        if (explorer?.id is { } id && crowd is not null)
        {
            var agent = crowd.Get(id);
            Log("expedition: " + b.StartExpedition(id, 1, []).message);
            if (agent?.go is { } go) rig.FocusCat(go);
            rig.distance = 6;
            // from above, so the order board in the front garden does not hide the cat on its way out
            rig.pitch = 48;
            int Stage() => agent?.Outing.Stage ?? -1;

            yield return Until(() => Stage() == 5, 2400);
            yield return Frames(60);
            yield return Still("s1-sale-al-patio");
            rig.pitch = 16;
            yield return Until(() => Stage() == 6, 2400);
            yield return Frames(30);
            yield return Still("s2-llama-taxi");
            rig.follow = null;
            rig.target = (agent?.go?.Position ?? Vector3.Zero) + new Vector3(0, 0.6f, 0.8f);
            rig.distance = 9;
            rig.pitch = 16;
            yield return Until(() => Stage() == 11, 2400);
            yield return Frames(20);
            yield return Still("s3-sube-al-taxi");
            yield return Until(() => Stage() == 4, 600);
            yield return Frames(45);
            yield return Still("s4-taxi-se-va");
            Log("left: leaving " + Stage().ToString(CultureInfo.InvariantCulture));
            yield return Frames(200);

            // the expedition ends now, so the next tick brings the cat home
            if (explorer.expedition is { } ex) ex.endsAt = S.gameHours;
            CatCrowd.Agent? home = null;
            for (int i = 0; i < 900 && home is null; i++)
            {
                if (crowd.Get(id) is { Outing.Stage: 8 } a) home = a;
                yield return Capture();
            }
            Log("riding home: " + Truth(home is not null));
            int HomeStage() => home?.Outing.Stage ?? -1;
            yield return Until(() => home is null || HomeStage() != 8, 2400);
            yield return Frames(15);
            yield return Still("s5-baja-del-taxi");
            // the camera goes with the cat on its walk home
            if (home?.go is { } back) { rig.FocusCat(back); rig.distance = 6; }
            yield return Until(() => home is null || HomeStage() != 9, 900);
            yield return Frames(60);
            yield return Still("s6-camina-a-casa");
            yield return Until(() => home is null || HomeStage() == 0, 1500);
            Log("home: leaving " + HomeStage().ToString(CultureInfo.InvariantCulture) + ", room " + (home?.room ?? "-"));
        }

        if (Game.House.EnvOrderBoard is not { } board)
        {
            End("end: frames " + frame, dumpState: false);
            yield break;
        }
        rig.follow = null;
        rig.target = board.Position + new Vector3(0, 1.2f, -1.2f);
        rig.distance = 8;
        rig.pitch = 12;
        Driver.StreetBoard();
        // the visitor walks in from the street's end: the still waits for it at the board, stool set up
        yield return Until(() => Driver.StreetVisitorPhase >= 1, 900);
        var visitor = Game.Street.CurrentVisitor?.go;
        var atBoard = StillSubject.Built(visitor, "the board visitor", 0.1f);
        yield return UntilSeen(atBoard, 120);
        yield return Still("s7-gato-al-tablon", atBoard);
        yield return Until(() => Driver.StreetVisitorPhase == 2, 1500);
        yield return Frames(60);
        yield return Still("s8-taburete-martillo");
        yield return Frames(70);
        yield return Still("s9-notas-nuevas");
        yield return Until(() => Driver.StreetVisitorPhase != 2, 600);
        yield return Frames(120);
        Log("board cat phase: " + Driver.StreetVisitorPhase.ToString(CultureInfo.InvariantCulture));
        End("end: frames " + frame, dumpState: false);
    }

    internal static string Truth(bool b) => b ? "True" : "False";
}
