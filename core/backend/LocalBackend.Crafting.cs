/*
 * Runs a station's job queue with materials paid up front: QueueRecipe takes the inputs from the
 * bag as the job joins the queue, and CancelJob puts them back as it leaves. Both find the station
 * by id and refuse before changing anything, so a failed call leaves bag and queue as they were. A
 * change ends in Notify.
 */
namespace Tobrisca.Core;

public partial class LocalBackend
{
    public OpResult QueueRecipe(string stationId, string recipeId)
    {
        var s = State;
        PlotLogic.FindItemModule(s, stationId, out var station);
        var rc = Rules.Recipe(recipeId);
        if (station == null || rc == null) return OpResult.Fail("No encontrado");
        var check = Crafting.CanQueue(Rules, s, station, rc);
        if (!check.ok) return OpResult.Fail(check.reason);

        foreach (var (key, count) in rc.inputs) Bag.Add(s, key, -count);
        station.queue.Add(new CraftJob { recipe = rc.id, progress = 0 });
        Notify();

        string message = "En cola: " + rc.name;
        // A missing cat does not refuse the job; it only adds a warning to the message.
        if (!Crafting.Present(s, Crafting.CatAt(s, station))) message += " (falta un gato en la estación)";
        return OpResult.Ok(message);
    }

    public OpResult CancelJob(string stationId, int index)
    {
        var s = State;
        PlotLogic.FindItemModule(s, stationId, out var station);
        if (station == null || index < 0 || index >= station.queue.Count) return OpResult.Fail("No encontrado");

        // Inputs come back in full whatever the progress; a recipe gone from the rules has nothing to give.
        bool returned = false;
        var rc = Rules.Recipe(station.queue[index].recipe);
        if (rc != null)
        {
            foreach (var (key, count) in rc.inputs)
            {
                // Skipping empty inputs keeps returned false, so the message promises materials
                // only when some went back.
                if (count <= 0) continue;
                Bag.Add(s, key, count);
                returned = true;
            }
        }
        station.queue.RemoveAt(index);
        Notify();
        return OpResult.Ok(returned ? "Cancelado: se devolvieron los materiales" : "Cancelado");
    }

    public void DebugLearnAllRecipes()
    {
        foreach (var rc in Rules.recipes)
            if (rc.id != null) State.knownRecipes.Add(rc.id);
        Notify();
    }
}
