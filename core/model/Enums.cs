namespace Tobrisca.Core;

// Values are numbered from 0 in declaration order; the save and the rules texts rely on that order.

public enum Rarity { Common, Uncommon, Rare, Legendary }

public enum Sex { Male, Female }

public enum Profession { Worker, Builder, Cook, Cleaner, Explorer }

public enum NeedKind { Energy, Toilet, Hygiene, Fun, Health }

public enum ItemKind { Station, Need, Decor, Portal }

public enum Placement { Floor, Wall, Tabletop, Rug, Ceiling }

public enum ConsumableKind { Meal, Drink, Explorer, House }

public enum SabotageCard { Dirt, PowerCut, Theft, Loss, Defence }

public enum BagCategory { Consumable, Utility, Tool }

public enum CellState { Air, Ruin, Earth, Built }

public enum LinkKind { Door, Elevator, Portal }

[Flags]
public enum SlowCause { None = 0, Tired = 1, Dirty = 2, Room = 4, House = 8 }
