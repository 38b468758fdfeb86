/*
 * Set pieces reach cats, bubbles, voices and toasts through one interface, so a scene's steps run
 * the same against the game or a recording test double. BreedingScene and KittenBirth take a stage
 * when played and build the game's one if given none. The game's version keeps no state beyond the
 * game context and forwards each call to a service looked up at that moment. A breeding runs
 * VisitRoom, Arrived, Stage or clips, then Reveal for a kitten and Unstage for both parents.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// What the breeding and birth set pieces ask of the house around them: the crowd's scripted control of cats, the
/// speech bubbles, the cats' voices and the toasts. The game hands its own (<see cref="SetPieceStage"/>); tests
/// hand one that records.
/// </summary>
public interface ISetPieceStage
{
    CatArt? Art { get; }
    CatLook? Look(string? catId);
    CatArt.Entry? LookEntry(CatDef? def, string? seedId);
    /// <summary>
    /// Both scenes call this for a kitten as they begin, well ahead of the Reveal that shows it.
    /// </summary>
    void Await(string? catId);
    void Reveal(string? catId, Vector3 at, float wait);
    void CloseUp(string? catId, bool on);
    /// <summary>
    /// False tells the breeding scene that no walk is coming, so it stages the pair at once instead
    /// of polling Arrived.
    /// </summary>
    bool VisitRoom(string? catId, string? roomId);
    bool Arrived(string? catId);
    Vector3 Position(string? catId);
    /// <summary>
    /// Callers scale this by a distance, 0.35 or 0.45 for a newborn's place, so its length matters.
    /// </summary>
    Vector3 Facing(string? catId);
    string? RoomOf(string? catId);
    void Stage(string? catId, Vector3 at);
    void Pose(string? catId, Vector3 at, Quaternion rotation);
    void Bob(string? catId, Vector3 at, float lean);
    void Unstage(string? catId, string? roomId);
    void Stare(string? catId, float seconds);
    /// <summary>
    /// The delay counts from the call: Talk(4.6f) on a failure queues the mother's line at 4.6 and
    /// the father's at 5.2.
    /// </summary>
    void SayPool(string? catId, string trigger, Bubbles.Kind kind, float delay);
    void Say(string? catId, string[] glyphs, Bubbles.Kind kind, float seconds, float delay);
    void Voice(string? catId, string situation, float volume, float pitchJitter);
    void Toast(string? message);
}

/// <summary>The game's stage: its cat crowd, bubbles, voices and interface; each missing service does nothing.</summary>
public sealed class SetPieceStage(GameContext game) : ISetPieceStage
{
    /// <summary>
    /// A crowd of another type casts to null and so counts as missing.
    /// </summary>
    private CatCrowd? Crowd => game.Crowd as CatCrowd;

    public CatArt? Art => Crowd?.Art;
    public CatLook? Look(string? catId) => Crowd?.Look(catId);
    public CatArt.Entry? LookEntry(CatDef? def, string? seedId) => Crowd?.LookEntry(def, seedId);
    public void Await(string? catId) => Crowd?.Await(catId);
    public void Reveal(string? catId, Vector3 at, float wait) => Crowd?.Reveal(catId, at, wait);
    public void CloseUp(string? catId, bool on) => Crowd?.CloseUp(catId, on);
    public bool VisitRoom(string? catId, string? roomId) => Crowd?.VisitRoom(catId, roomId) ?? false;
    /// <summary>
    /// True without a crowd, since false would hold a waiting scene until its 8-second WalkTimeout.
    /// </summary>
    public bool Arrived(string? catId) => Crowd?.Arrived(catId) ?? true;
    public Vector3 Position(string? catId) => Crowd?.Position(catId) ?? Vector3.Zero;
    public Vector3 Facing(string? catId) => Crowd?.Facing(catId) ?? new Vector3(0, 0, -1);
    public string? RoomOf(string? catId) => Crowd?.RoomOf(catId);
    public void Stage(string? catId, Vector3 at) => Crowd?.Stage(catId, at);
    public void Pose(string? catId, Vector3 at, Quaternion rotation) => Crowd?.Pose(catId, at, rotation);
    public void Bob(string? catId, Vector3 at, float lean) => Crowd?.Bob(catId, at, lean);
    public void Unstage(string? catId, string? roomId) => Crowd?.Unstage(catId, roomId);
    public void Stare(string? catId, float seconds) => Crowd?.Stare(catId, seconds);
    public void SayPool(string? catId, string trigger, Bubbles.Kind kind, float delay) => game.Bubbles?.SayPool(catId, trigger, kind, delay);
    public void Say(string? catId, string[] glyphs, Bubbles.Kind kind, float seconds, float delay) => game.Bubbles?.Say(catId, glyphs, kind, seconds, delay);
    public void Voice(string? catId, string situation, float volume, float pitchJitter) => game.CatAudio?.Play(catId, situation, volume, pitchJitter);
    public void Toast(string? message) => game.Toasts?.Toast(message);
}
