using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Pick tag on a room's trigger collider.</summary>
public sealed class ModuleTag : MarkerComponent
{
    public string? moduleId;
}

/// <summary>Pick tag on a placed item's collider and on its cookie stacks.</summary>
public sealed class ItemTag : MarkerComponent
{
    public string? moduleId;
    public string? itemId;
}

/// <summary>Pick tag on a door's collider; the key is the door's plot edge and level.</summary>
public sealed class DoorTag : MarkerComponent
{
    public string? key;
}

/// <summary>Pick tag on a street block: "orders" (the order board) or "mailbox".</summary>
public sealed class EnvTag : MarkerComponent
{
    public string? kind;
}

/// <summary>Pick tag on a shown dirt spot.</summary>
public sealed class DirtTag : MarkerComponent
{
    public string? spotId;
}

/// <summary>Pick tag on the fuse box.</summary>
public sealed class FuseTag : MarkerComponent { }
