using System.Text.Json.Serialization;

namespace Tobrisca.Core;

public class OrderInstance
{
    public string? id;
    public List<OrderLine> lines = new();
    public int reward;
    public bool gold;
    public string? bonus;
    public double availableAt;
}

public class OrderLine
{
    public string? item;
    public int qty;
}

public class MarketState
{
    public Dictionary<string, double> factors = new();
    public List<Listing> offers = new();
    public List<Listing> mine = new();
    public double nextRefreshAt;
    public int sold;
    // Online listings withdrawn with their units back in the bag, kept so a sale the server made
    // before the withdrawal can still be taken back after a restart.
    public List<Listing> withdrawn = new();
}

public class Listing
{
    public string? id;
    public string? item;
    public int qty;
    public int unitPrice;
    public string? seller;
    public double listedAt;
    public int serverId;
    public bool pending;
}

public class FriendState
{
    public string? id;
    public string? name;
    public int level;
    public double joinedDaysAgo;
    public double awaySince = -1;
    public int lastGiftDay = -1;
    public int lastHelpDay = -1;
    public int lastAttackDay = -1;
    public int lastGiftToMeDay = -1;
    public int lastHelpToMeDay = -1;
    public int lastAttackOnMeDay = -1;
    public double repairedAt;
    public int pantryMeals = 40;
    public int jarCookies = 400;
    public int account;
    public bool neighbour;
    public int cats;
    public string? helpRequest;
}

public class SabotageGame
{
    public string? friendId;
    public List<SabotageCard> cards = new();
    public int flipped = -1;
    public string? result;
}

public class AttackState
{
    public string? kind;
    public string? by;
    public int stolenMeals;
    public int stolenCookies;
    public List<string> hidden = new();
    public List<string> fedIds = new();

    // Written after the fields so the save ends the object with it; never read back.
    [JsonPropertyOrder(1)]
    public int fed => fedIds?.Count ?? 0;
}
