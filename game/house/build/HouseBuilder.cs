using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using KitAnim = Tobrisca.Game.HouseView.KitAnim;

namespace Tobrisca.Game;

/// <summary>
/// What the builders of a rebuild read of the view: the run's palette and look, the rules and the state, the
/// grid's measures, the kit, the seam rules and the layout being filled.
/// </summary>
public abstract class HouseBuilder
{
    private protected readonly HouseView house;

    private protected HouseBuilder(HouseView house) => this.house = house;

    // Named like their types, as in the view.
    private protected Palette Palette => house.Context.Palette;
    private protected SceneLook SceneLook => house.Context.Look;
    private protected RulesData R => house.R;
    private protected GameState S => house.S;
    private protected float CellW => house.CellW;
    private protected float LevelH => house.LevelH;
    private protected float Depth => house.Depth;
    private protected float Sq => house.Sq;
    private protected KitArt? Kit => house.Kit;
    // the layout of the rebuild in progress
    private protected HouseLayout layout => house.Layout;
    private protected SeamRules seams => house.Seams;

    private protected const float WallThickness = HouseView.WallThickness, SlabThickness = HouseView.SlabThickness, PostFoot = HouseView.PostFoot;
    private protected const float LampLit = HouseView.LampLit, LampRange = HouseView.LampRange, ShaftZ = HouseView.ShaftZ;
    private protected const float KitFloorZ0 = HouseView.KitFloorZ0, KitFloorZ1 = HouseView.KitFloorZ1;

    private protected Node? Piece(Node parent, string name, Vector3 at, KitAnim? anim, float yaw) => house.Piece(parent, name, at, anim, yaw);
    private protected bool HasKitPiece(string name) => house.HasKitPiece(name);
    private protected Vector3 FloorOrigin(ModuleInstance m) => house.FloorOrigin(m);
    private protected float InnerTop(ModuleInstance m, float localX) => seams.InnerTop(m, localX);
}
