/*
 * Moves tools between the bag and the cats, turns consumables into timed buffs and fills the hot
 * bar. A tool is either counted in the bag or stored as a level in cat.tools, so each equip or
 * unequip changes both sides together. Consumables write their effect first and lose one unit at
 * the end, so a refused use costs nothing. The hot bar holds only keys and takes no units from the
 * bag.
 */
using System.Globalization;

namespace Tobrisca.Core;

public partial class LocalBackend
{
    // --- Tools ---

    public OpResult EquipTool(string catId, string toolKey)
    {
        var s = State;
        var cat = FindCat(catId);
        // Level 0 means "no tool": equipping such a key would swallow it and the tool it replaced.
        if (cat == null || !Bag.TryParseTool(toolKey, out var p, out int level) || level < 1 || (int)p >= cat.tools.Length)
            return OpResult.Fail("No encontrado");
        if (Bag.Count(s, toolKey) <= 0) return OpResult.Fail("No tienes esa herramienta");
        // The tools array is indexed by the profession's number and holds the tool's level, with 0
        // for an empty slot.
        int held = cat.tools[(int)p];
        // Only a swap is blocked: a stressed cat with an empty slot can still be given a tool.
        if (cat.stressed && held > 0)
            return OpResult.Fail("Está estresado: no se le puede cambiar la herramienta hasta que descanse y la casa esté limpia");

        // One unit leaves the bag and the replaced tool returns to it. Swapping a level 3 tool for
        // a level 5 one costs a level 5 and gives back a level 3.
        Bag.Add(s, toolKey, -1);
        if (held > 0) Bag.Add(s, Bag.ToolKey(p, held), 1);
        cat.tools[(int)p] = level;
        Notify();
        return OpResult.Ok(Collection.DisplayName(Rules, cat) + " usa " + Bag.Name(Rules, toolKey) + ": habilidad "
            + PlayerText.Num(Economy.SkillForTool(Rules, level)));
    }

    public OpResult UnequipTool(string catId, Profession profession)
    {
        var cat = FindCat(catId);
        // An enum can carry a number outside its named values, so both ends of the array are
        // checked before it is indexed.
        int i = (int)profession;
        if (cat == null || i < 0 || i >= cat.tools.Length || cat.tools[i] <= 0) return OpResult.Fail("No tiene esa herramienta");
        if (cat.stressed)
            return OpResult.Fail("Está estresado: no se le puede quitar la herramienta hasta que descanse y la casa esté limpia");

        // The bag key is built from the stored level, so this must happen before the slot is
        // zeroed.
        Bag.Add(State, Bag.ToolKey(profession, cat.tools[i]), 1);
        cat.tools[i] = 0;
        Notify();
        return OpResult.Ok("Herramienta guardada en el bolso");
    }

    // --- Consumables ---

    public OpResult UseConsumable(string key, string catId)
    {
        var s = State;
        var def = Rules.Consumable(key);
        if (def == null) return OpResult.Fail("Eso no se consume");
        string lowerName = (def.name ?? key).ToLower(CultureInfo.CurrentCulture);
        if (Bag.Count(s, key) <= 0) return OpResult.Fail("No te quedan: " + lowerName);
        // May be null here; only meals and drinks need a cat, and a house item ignores the id.
        var cat = FindCat(catId);
        // Buffs store the game hour at which they end, not the time left: 8 hours begun at hour 30
        // end at 38.
        double now = s.gameHours;
        string hours = PlayerText.Num(def.hours);

        string message;
        switch (def.kind)
        {
            case ConsumableKind.Meal:
            case ConsumableKind.Drink:
                // Covers an unknown cat as well as one that is in no module.
                if (cat?.moduleId == null) return OpResult.Fail("Haz clic en un gato de la casa");
                // A new buff of the same kind replaces the running one, even a buff of 0.
                if (def.kind == ConsumableKind.Meal)
                {
                    cat.mealBuff = def.speed;
                    cat.mealBuffUntil = now + def.hours;
                }
                else
                {
                    cat.drinkBuff = def.speed;
                    cat.drinkBuffUntil = now + def.hours;
                }
                message = def.speed > 0
                    ? Collection.DisplayName(Rules, cat) + ": +" + Percent(def.speed) + "% de velocidad durante " + hours + " h"
                    : Collection.DisplayName(Rules, cat) + " comió " + lowerName;
                break;
            case ConsumableKind.House:
                // The whole house shares one buff, so a second item overwrites the first and its
                // end time instead of adding to them.
                s.houseBuff = def.speed;
                s.houseBuffUntil = now + def.hours;
                message = def.name + ": +" + Percent(def.speed) + "% para toda la casa durante " + hours + " h";
                break;
            default:
                // Nothing would remember the item for the cat: explorers take it as gear when they set out.
                return OpResult.Fail("Se lleva como equipo al salir de expedición");
        }

        // Reached only when a case above has applied its effect; the refusing branches have
        // already returned.
        Bag.Add(s, key, -1);
        Notify();
        return OpResult.Ok(message);
    }

    // --- Hot bar ---

    public OpResult SetHotbarSlot(int slot, string key)
    {
        // This is the state's own list, so the changes below need no write-back.
        var bar = State.hotbar;
        // Old saves may hold fewer slots; the bar grows even when the call is refused.
        while (bar.Count < HotbarSlots) bar.Add("");
        if (slot < 0 || slot >= bar.Count) return OpResult.Fail("Casilla inválida");
        bool empty = string.IsNullOrEmpty(key);
        if (!empty && Rules.Consumable(key) == null) return OpResult.Fail("Solo consumibles en la barra");

        // A key lives in one slot only.
        if (!empty)
            for (int i = 0; i < bar.Count; i++)
                if (bar[i] == key) bar[i] = "";
        // Written after the sweep, which would otherwise wipe it. Moving a key from slot 2 to slot
        // 5 empties 2, and putting it into the slot it already has leaves it there.
        bar[slot] = empty ? "" : key;
        Notify();
        return OpResult.Ok();
    }

    // --- Helpers ---

    // P of "+P%": the fraction in whole percent, halves to even.
    private static string Percent(double fraction) =>
        PlayerText.Num(Math.Round(fraction * 100, MidpointRounding.ToEven));
}
