using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The birth of a kitten at the end of a pregnancy, one scene per kitten born into a room: the mother, when she
/// stands there, labours for two seconds; then the kitten shows in front of her in a puff, squeaks, grows from
/// nothing to its size while it gets up on its paws, and the mother says how proud she is.
/// </summary>
public sealed class KittenBirth : GameView
{
    /// <summary>Seconds of the mother's labour before the kitten shows.</summary>
    public const float Pop = 2;
    /// <summary>How long the scene waits past the pop for the crowd to make the kitten's agent.</summary>
    public const float Grace = 0.5f;

    public string? kittenId, motherId;
    public float t;
    public float shownAt = -1;
    public float clipLength = 2;
    public float popAt;
    public CatLook? look;
    public string? roomId;

    private ISetPieceStage stage = null!;

    /// <summary>The scene of a kitten the backend brought into the world; nothing for a kitten without a room.</summary>
    public static KittenBirth? Play(GameContext game, CatInstance kitten, ISetPieceStage? stage = null)
    {
        if (string.IsNullOrEmpty(kitten.moduleId)) return null;
        stage ??= new SetPieceStage(game);
        stage.Await(kitten.id);
        var scene = game.Attach(game.Scene.Create("Kitten birth"), new KittenBirth());
        scene.stage = stage;
        scene.kittenId = kitten.id;
        scene.motherId = kitten.mother;
        scene.roomId = kitten.moduleId;
        var mum = stage.Look(kitten.mother);
        if (mum?.Animator is { } anim && anim.HasState(0, CatClips.GiveBirth) && stage.RoomOf(kitten.mother) == kitten.moduleId)
        {
            stage.Stare(kitten.mother, 3.8f);
            anim.Play(CatClips.GiveBirth, 0, 0);
            mum.HoldBelly(2.5f);
            mum.PlayFace(stage.Art?.FaceOf("Cat_Give_Birth"));
            scene.popAt = Pop;
        }
        return scene;
    }

    protected override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>The scene's frame: the wait for the pop, then the growth, then the end.</summary>
    public void Step(float dt)
    {
        t += dt;
        if (shownAt < 0)
        {
            if (t >= popAt && (stage.Look(kittenId) is not null || t >= popAt + Grace)) Show();
            return;
        }
        if (look is null) return;
        if (t - shownAt <= 0.1f && look.Animator is { } anim && anim.GetCurrentState(0) is { Name: CatClips.KittenBorn, Length: > 0.1f } st)
            clipLength = st.Length;
        look.SetScale(new Vector3(Math.Max(Growth(Math.Clamp((t - shownAt) * 2, 0, 1)), 0.01f)));
        if (t - shownAt >= clipLength) Finish();
    }

    /// <summary>The kitten's size at u of its half-second growth: up to about 1.09 near u = 0.79, then settled at 1.</summary>
    public static float Growth(float u) => u >= 1 ? 1 : MathF.Sin(u * MathF.PI / 2) * (1 + 0.25f * MathF.Sin(u * MathF.PI));

    /// <summary>The kitten shows in a puff in front of its mother (or where the crowd has it), squeaks, and starts growing.</summary>
    public void Show()
    {
        shownAt = t;
        var place = stage.Position(kittenId);
        if (Game.HasBackend && Game.State.cats.Any(c => c.id == kittenId) && motherId is not null && stage.RoomOf(motherId) == roomId)
            place = stage.Position(motherId) + stage.Facing(motherId) * (popAt > 0 ? 0.35f : 0.45f);
        if (popAt > 0) stage.Look(motherId)?.DropBelly();
        stage.Reveal(kittenId, place, clipLength + 0.5f);
        BreedingScene.Puff(Game, place + new Vector3(0, 0.1f, 0), 0.7f, 1);
        stage.Voice(kittenId, "kitten", 0.9f, 0.06f);
        if (motherId is not null)
        {
            stage.SayPool(motherId, "birth", Bubbles.Kind.Auto, 0.4f);
            stage.SayPool(motherId, "proud_parent", Bubbles.Kind.Auto, 3.6f);
        }
        look = stage.Look(kittenId);
        if (look is null)
        {
            Node.Destroy();
            return;
        }
        look.TakeOver();
        look.SetScale(new Vector3(0.01f));
        look.Animator?.Play(CatClips.KittenBorn, 0, 0);
    }

    /// <summary>The kitten is handed back to the crowd at its size and the scene goes.</summary>
    public void Finish()
    {
        if (look is not null)
        {
            look.SetScale(Vector3.One);
            look.HandBack();
            look.Animator?.Play("Idle");
            look = null;
        }
        Node.Destroy();
    }

    // a scene removed with its house still gives the kitten back
    protected override void OnDestroyed()
    {
        if (look is not null) { look.SetScale(Vector3.One); look.HandBack(); look = null; }
    }
}
