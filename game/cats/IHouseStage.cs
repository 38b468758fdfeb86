using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The house in 3D as the cats act on it: where to stand and walk, the doors and lifts they pass, the furniture
/// and props their acts play, the breakdowns they strike and mend. The house view implements it.
/// </summary>
public interface IHouseStage
{
    /// <summary>Raised after the house's structure was built again (a room added, moved or removed).</summary>
    event Action? StructureRebuilt;
    /// <summary>Height of the ground outside at a point (0 without scenery).</summary>
    float GroundY(float x, float z);
    /// <summary>Where a cat stands to work a station, the way it faces and its right; false for no such station.</summary>
    bool StationStand(string? itemId, out Vector3 stand, out Vector3 facing, out Vector3 right);
    /// <summary>The square in front of the lobby's door.</summary>
    (int gx, int gy) FrontDoorSquare(ModuleInstance lobby);
    /// <summary>The door between two points a cat walks, how far it swings and whether it opened.</summary>
    (bool found, Vector3 door, float swing, bool opened) PassDoor(Vector3 from, Vector3 to);
    void RattleDoor(ModuleInstance room, int side, float seconds);
    /// <summary>Reports a lift car's height and the level its doors are open on.</summary>
    void SetLift(int column, int shaft, float y, int openLevel);
    /// <summary>Plays a clip on a piece of furniture, then another.</summary>
    void PlayItem(string? itemId, string clip, string? then);
    Node? SpawnKitProp(string name, Node? parent, Vector3 point);
    Vector3 BreakdownSpot(Breakdown b);
    void StrikeBreakdown(string roomId, string kind);
    void OpenWrenchKit(string catId, string? roomId, Vector3 at);
    void CloseWrenchKit(string catId);
}
