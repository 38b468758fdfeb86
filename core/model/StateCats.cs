/*
 * Holds the saved state of one cat, with its pregnancy and expedition as optional records that are
 * null when there is none; StateGuard mends these fields after a save is read.
 */
namespace Tobrisca.Core;

public class CatInstance
{
    public string? id;
    public string? def;
    public Sex sex = Sex.Male;
    public string? moduleId;
    public string? stationId;
    // Tool level per profession, indexed by Profession.
    public int[] tools = new int[5];
    public string? nickname;
    public double mealBuff;
    public double mealBuffUntil;
    public double drinkBuff;
    public double drinkBuffUntil;
    public bool isNew;
    public ExpeditionState? expedition;
    public double injuredUntil;
    public double nextMealAt;
    public double nextDrinkAt;
    public int missedMeals;
    public int missedDrinks;
    public string? lastMeal;
    public string? lastDrink;
    public bool tired;
    public bool stressed;
    public double hygiene = 1;
    public double fun = 1;
    public double fatUntil;
    public string? lastMischief;
    /// <summary>
    /// Far enough back that a new cat at hour 0 does not look as if it had just acted. StateGuard
    /// puts the same value in place of NaN, so change both together.
    /// </summary>
    public double lastMischiefAt = -99;
    public double restUntil;
    public bool bedRest;
    public double pettedUntil;
    public double lastPetAt = -99;
    public Pregnancy? pregnancy;
    public double growingUntil;
    /// <summary>
    /// Further back than the default 168-hour breeding cooldown, so a new cat is not held by it.
    /// </summary>
    public double lastBredAt = -1000;
    public double breedAgainAt = -1000;
    public string? mother;
    public string? father;
}

public class Pregnancy
{
    public string? fatherId;
    public string? kittenDef;
    public Sex kittenSex;
    public double bornAt;
}

public class ExpeditionState
{
    public int level;
    public double startedAt;
    public double endsAt;
    public double riskMultiplier = 1;
    public double lootMultiplier = 1;
}
