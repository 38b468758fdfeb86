namespace Tobrisca.Core;

// A room, or one piece of stairs or lift.
public class ModuleInstance
{
    public string? id;
    public string? def;
    public int x;
    public int level;
    public int width;
    public int height;
    public int roomLevel = 1;
    public string wallColor = "#d9d2c3";
    public string wallStyle = "plain";
    public string? floorStyle;
    public double buildHoursLeft;
    public double upgradeHoursLeft;
    public List<ItemInstance> items = new();
}

// A placed item or station. The save reader starts it at level 0 so that old saves
// without the key can be given their room's starting level on load.
public class ItemInstance : System.Text.Json.Serialization.IJsonOnDeserializing
{
    public int level = 1;
    public double invested;
    public string? id;
    public string? def;
    public int gx;
    public int gy;
    public int rot;
    public string? hostId;
    public string? link;
    public string? skin;
    public string? food;
    public int servings;
    public double litterUsed;
    public double jar;
    public double hyperSeconds;
    public List<CraftJob> queue = new();

    // The definition last looked up for this item, with the key and index it came from (see RulesData.ItemOf).
    internal string? defKey;
    internal Dictionary<string, ItemDef>? defIndex;
    internal ItemDef? defCached;

    // Runs before the reader fills the item: a save without the key keeps level 0.
    void System.Text.Json.Serialization.IJsonOnDeserializing.OnDeserializing() => level = 0;
}

public class CraftJob
{
    public string? recipe;
    public double progress;
}

public class DirtSpot
{
    public string? id;
    public string? moduleId;
    public int gx;
    public int gy;
    public bool attack;
}

public class Breakdown
{
    public string? id;
    public string? moduleId;
    public string? kind;
    public double since;
    public double repairDone;
    public string? cause;
}
