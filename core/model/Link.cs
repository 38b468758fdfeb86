namespace Tobrisca.Core;

// One passage out of a room; a route is a list of them in walking order.
public sealed class Link
{
    public ModuleInstance to;
    public LinkKind kind;
    public int level;   // a door's level; for a lift or portal the target room's level
    public int side;    // -1 left, +1 right, 0 for lifts and portals

    public Link(ModuleInstance to, LinkKind kind, int level, int side)
    {
        this.to = to;
        this.kind = kind;
        this.level = level;
        this.side = side;
    }
}
