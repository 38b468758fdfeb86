/*
 * Applies one act of care to one cat on the player's request. Each method finds the cat, refuses
 * with a reason if the act is not possible, changes the state and then calls Notify. Care and
 * Wellbeing hold the effects of petting, baths and play, while RestInBed sets the rest fields
 * itself.
 */
namespace Tobrisca.Core;

// Petting, baths, play and bed rest for single cats.
public partial class LocalBackend
{
    public OpResult PetCat(string catId)
    {
        var cat = FindCat(catId);
        var check = Care.CanPet(Rules, State, cat);
        if (!check.ok || cat == null) return OpResult.Fail(check.reason);
        Care.Pet(Rules, State, cat);
        Notify();
        var e = Rules.economy!;
        // The bonus is a fraction shown as a whole percentage, with halves going to the even
        // number: 0.25 shows 25 and 0.125 shows 12.
        int p = (int)Math.Round(e.petBonus * 100, MidpointRounding.ToEven);
        return OpResult.Ok(Collection.DisplayName(Rules, cat) + " ronronea: +" + PlayerText.Num(p)
            + "% durante " + PlayerText.Num(e.petHours) + " h");
    }

    public OpResult Bathe(string catId, string itemId)
    {
        var cat = FindCat(catId);
        if (cat == null || cat.moduleId == null) return OpResult.Fail("Ese gato no está en la casa");
        // Only the item is used; the room that holds it is ignored.
        PlotLogic.FindItemModule(State, itemId, out var item);
        if (!Wellbeing.ServesHygiene(Rules, item)) return OpResult.Fail("Eso no es una bañera ni una ducha");
        // Checked last before the bath, so a wrong item is reported ahead of missing water.
        if (!Wellbeing.CanBathe(State)) return OpResult.Fail("Sin agua: paga la factura");
        Wellbeing.Bathe(Rules, State, cat, item);
        Notify();
        return OpResult.Ok(Collection.DisplayName(Rules, cat) + " está limpio");
    }

    public OpResult PlayAt(string catId, string itemId)
    {
        var cat = FindCat(catId);
        if (cat == null || cat.moduleId == null) return OpResult.Fail("Ese gato no está en la casa");
        PlotLogic.FindItemModule(State, itemId, out var item);
        if (!Wellbeing.ServesFun(Rules, item)) return OpResult.Fail("Eso no es un rascador");
        Wellbeing.Play(Rules, cat, 1);
        Notify();
        return OpResult.Ok(Collection.DisplayName(Rules, cat) + " se divirtió");
    }

    public OpResult RestInBed(string catId)
    {
        var cat = FindCat(catId);
        if (cat == null) return OpResult.Fail("No encontrado");
        string name = Collection.DisplayName(Rules, cat);
        if (!cat.tired) return OpResult.Fail(name + " no está cansado");
        double now = State.gameHours;
        // The flag marks the rest as taken in bed. A rest already running is only ever shortened:
        // at hour 100 with a bed rest of 2 hours, an end at 108 becomes 102 and an end at 101
        // stays.
        cat.bedRest = true;
        // A rest not started yet takes the bed's length when it starts.
        if (cat.restUntil > now) cat.restUntil = Math.Min(cat.restUntil, now + Rules.economy!.bedRestHours);
        Notify();
        string text = name + " se acuesta: descansa en 5 minutos";
        // Missed meals or drinks change only the text here; the cat is sent to bed either way.
        if (cat.missedMeals + cat.missedDrinks > 0) text += " cuando coma y beba";
        return OpResult.Ok(text);
    }
}
