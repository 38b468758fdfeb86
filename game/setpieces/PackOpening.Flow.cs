using System.Collections;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The show itself: the queue of opened packs, the run that plays them one after another, each pack phase by phase
// on the unscaled clock, the skips and the hand-over to the interface. The stage, the cut and the card it drives
// are in PackOpening.cs, the celebration and the album picture in PackOpening.Effects.cs.
public sealed partial class PackOpening
{
    /// <summary>The phase of the pack on show.</summary>
    public enum Phase { None, Enter, Cut, Opening, Rise, Reveal, Cat, Saved, Fly }

    /// <summary>A pack waiting to be shown, with the copies of its card owned when it was opened.</summary>
    public readonly record struct Pending(PackResult Result, CatInstance? Cat, int Copies);

    public static readonly Vector3 Rest = new(0, -0.05f, 0), Middle = new(0, 0.18f, -0.35f);
    public const float EnterSeconds = 0.55f, RiseSeconds = 0.7f, AwaySeconds = 0.55f, FlipSeconds = 0.5f, RevealHold = 0.35f;
    public const float SavedSeconds = 0.5f, FlySeconds = 0.6f, PuffPause = 0.12f;
    /// <summary>The house's puff sized to the stage, where a cat stands 0.9 high 4.2 from the camera: a poof round the cat, not a fog over the view.</summary>
    public const float PuffScale = 0.35f;
    /// <summary>In demo mode nobody presses: the close wait ends by itself, and a cut that stops moving completes.</summary>
    public const float DemoCloseSeconds = 2.6f, DemoCutGiveUp = 10f;

    private readonly Queue<Pending> queue = new();
    private bool capturing, hooked;
    private Routine? runRoutine;
    // the world's input is held back for the whole run
    private IDisposable? worldHold;

    /// <summary>Also skip the packs still queued (each then gives only its summary).</summary>
    private bool skipAll;
    /// <summary>The player pressed since the current close wait began.</summary>
    private bool clicked;
    /// <summary>The scene waits for the player's press; the close button shows.</summary>
    private bool waitClose;
    /// <summary>Packs taken from the queue in this run: the number of the pack on show.</summary>
    private int index;
    /// <summary>The pack result and the cat on show; kept until the next pack starts.</summary>
    private PackResult? roll;
    private CatInstance? rolled;
    /// <summary>Copies of the card on show owned when its pack was opened, the new one included.</summary>
    private int copies;

    /// <summary>While set, replaces the pointer for the album picture's tilt and holds the card in <see cref="Phase.Saved"/>.</summary>
    internal Vector2? DemoTilt { get; set; }

    /// <summary>A run is in progress: the interface holds back and world input waits.</summary>
    public bool Active => running;
    /// <summary>Packs still waiting behind the one on show.</summary>
    public int Queued => queue.Count;

    /// <summary>Every toast of the scene also goes here (tests listen).</summary>
    internal Action<string>? Toasted;

    private CatArt? Cats => Game.Assets.Load<CatArt>("Cats/CatArt");

    /// <summary>Listens for opened packs and offers the shop the show, once the backend is there.</summary>
    private void Hook()
    {
        if (hooked || !Game.HasBackend) return;
        hooked = true;
        Game.Backend.PackOpened += Opened;
        Game.SetPieceKit?.OfferPackOpening(Buy);
    }

    // packs opened by anything but our own purchase are not shown
    private void Opened(PackResult r, CatInstance c)
    {
        if (capturing) queue.Enqueue(new Pending(r, c, Owned(r.cat.id, c)));
    }

    private int Owned(string? def, CatInstance? c)
    {
        var cats = Game.State.cats;
        int n = 0;
        bool listed = false;
        foreach (var x in cats)
            if (x.def == def)
            {
                n++;
                listed |= ReferenceEquals(x, c);
            }
        return c is not null && !listed ? n + 1 : Math.Max(n, 1);
    }

    /// <summary>
    /// Buys packs and shows them: true when the scene handled the purchase (bought and shown, or refused and
    /// toasted), false when there is no pack or card art and nothing was bought.
    /// </summary>
    public bool Buy(int count)
    {
        var a = Art;
        if (a.pack is null || a.card is null) return false;
        Hook();
        OpResult r;
        capturing = true;
        try { r = Game.Backend.BuyPacks(count); }
        finally { capturing = false; }
        if (r.ok)
        {
            if (!running) StartRun();
            return true;
        }
        queue.Clear();
        Say(r.message);
        return true;
    }

    /// <summary>Shows one pack result and its cat (a gift, the demo); joins a run in progress.</summary>
    public void Show(PackResult r, CatInstance? c)
    {
        queue.Enqueue(new Pending(r, c, Game.HasBackend ? Owned(r.cat.id, c) : 1));
        if (!running) StartRun();
    }

    /// <summary>Cuts the current pack's animations short.</summary>
    public void SkipOne() => skipOne = true;

    /// <summary>Cuts the current pack short and gives the queued ones only as summaries.</summary>
    public void SkipAll()
    {
        skipOne = true;
        skipAll = true;
    }

    /// <summary>"Name (Rarity, hembra) · carta guardada en el libro".</summary>
    public static string Summary(PackResult r, CatInstance? c) =>
        (r.cat.name ?? r.cat.id) + " (" + Packs.RarityLabel(r.cat.rarity) + ", " + ((c?.sex ?? r.sex) == Sex.Female ? "hembra" : "macho")
        + ") · carta guardada en el libro";

    private void Say(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        Toasted?.Invoke(text);
        Game.Toasts?.Toast(text);
    }

    private void StartRun()
    {
        running = true;
        runRoutine = StartRoutine(Run());
    }

    private float Dt => Time.UnscaledDeltaTime;

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Euler angles in degrees, turned z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180, x * MathF.PI / 180, z * MathF.PI / 180);

    private IEnumerator Run()
    {
        skipAll = false;
        running = true;
        index = 0;
        Game.Windows?.Close();
        worldHold ??= Game.WorldInput.Block("pack");
        BuildStage();
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            index++;
            if (skipAll) Say(Summary(p.Result, p.Cat));
            else yield return OpenOne(p);
        }
        EndRun();
    }

    /// <summary>The run is over (or broke off): the stage camera off, the interface and the world back.</summary>
    private void EndRun()
    {
        if (cam is not null && !cam.IsDestroyed) cam.Enabled = false;
        Current = Phase.None;
        waitClose = false;
        worldHold?.Dispose();
        worldHold = null;
        running = false;
        runRoutine = null;
    }

    private IEnumerator OpenOne(Pending p)
    {
        var r = p.Result;
        var c = p.Cat;
        roll = r;
        rolled = c;
        copies = p.Copies;
        skipOne = false;
        progress = 0;
        var rarity = r.cat.rarity;
        bool full = rarity == Rarity.Legendary;
        var portrait = Portrait(r.cat, full);

        // Enter: up from below with a cubic ease-out, a little lift mid-flight, yaw and roll settling
        Current = Phase.Enter;
        var pk = SpawnPack();
        for (float t = 0; !skipOne; t += Dt / EnterSeconds)
        {
            float e = MathF.Pow(1 - Math.Min(t, 1), 3);
            pk.LocalPosition = Rest + new Vector3(0, -2.2f * e + 0.08f * MathF.Sin(MathF.PI * (1 - e)), 0);
            pk.LocalRotation = Euler(0, 25 * e, -8 * e);
            if (t >= 1) break;
            yield return null;
        }
        pk.LocalPosition = Rest;
        pk.LocalRotation = Quaternion.Identity;

        // Cut: the pointer along the golden line
        FindCutLine();
        Current = Phase.Cut;
        float still = 0, last = progress;
        while (progress < 0.96f && !skipOne)
        {
            StepCut();
            if (progress >= 0.96f) break;
            yield return null;
            if (progress > last) { last = progress; still = 0; }
            else if (Game.Demo && (still += Dt) >= DemoCutGiveUp) break;
        }
        progress = 1;
        Pose("Tear", 1);

        Current = Phase.Opening;
        yield return PlayClip("StripFly");
        yield return PlayClip("Open");

        // Rise: the card out of the pack, then the pack away and the card to the middle
        Current = Phase.Rise;
        var cd = SpawnCard(r, c, portrait, full);
        float h = cutA.Y - (stage?.Position.Y ?? 0);
        var inside = new Vector3(0, h - 0.45f, 0.02f);
        var outside = new Vector3(0, h + 0.55f, -0.05f);
        cd.LocalPosition = inside;
        for (float t = 0; !skipOne; t += Dt / RiseSeconds)
        {
            cd.LocalPosition = Vector3.Lerp(inside, outside, Smooth(t));
            if (t >= 1) break;
            yield return null;
        }
        var pack0 = Node.Alive(pack) ? pack!.LocalPosition : Rest;
        var card0 = cd.LocalPosition;
        for (float t = 0; !skipOne; t += Dt / AwaySeconds)
        {
            float g = Smooth(t);
            if (Node.Alive(pack)) pack!.LocalPosition = pack0 + new Vector3(0, -2.6f * g * g, 0.6f * g);
            cd.LocalPosition = Vector3.Lerp(card0, Middle, g);
            cd.LocalScale = new Vector3(1 + 0.3f * g);
            if (t >= 1) break;
            yield return null;
        }
        if (Node.Alive(pack)) pack!.Destroy();
        pack = null;
        cd.LocalPosition = Middle;
        cd.LocalScale = new Vector3(CardScale);

        // Reveal: the flip, with the burst as the face comes round
        Current = Phase.Reveal;
        bool burst = false;
        for (float t = 0; !skipOne; t += Dt / FlipSeconds)
        {
            float f = Smooth(t);
            cd.LocalRotation = Euler(0, 180 * f, 6 * MathF.Sin(MathF.PI * f));
            cd.LocalScale = new Vector3(CardScale * (1 + 0.1f * MathF.Sin(MathF.PI * f)));
            if (!burst && f > 0.5f) { Burst(rarity); burst = true; }
            if (t >= 1) break;
            yield return null;
        }
        if (!burst) Burst(rarity);
        cd.LocalRotation = Euler(0, 180, 0);
        cd.LocalScale = new Vector3(CardScale);
        yield return Wait(RevealHold);

        // the cat out of the card, when it has a model or the close-up body dresses as it
        var catArt = Cats;
        var entry = catArt?.Find(r.cat.number);
        var body = catArt?.femaleCloseUp;
        CatArt.Entry? dress = c is { sex: Sex.Female } && !full && body?.model is not null ? body.Card(r.cat.number) : null;
        if (entry?.model is not null || dress is not null)
        {
            if (!skipOne)
            {
                // the name and the fields stay on the card behind the cat
                Current = Phase.Cat;
                // the cat has left its picture: the card behind it shows the empty ground, never the cat twice
                SetArt(full ? Art.artBackgroundFull : Art.artBackground);
                if (dress is not null) yield return CatOut(body!.model!, dress, body.controller);
                else yield return CatOut(entry!.model!, null, null);
                yield return WaitClose();
                if (Node.Alive(cat)) BreedingScene.Puff(Game, cat!.Position + new Vector3(0, 0.45f, 0), 0.9f, PuffScale);
                yield return Wait(PuffPause);
                if (Node.Alive(cat)) cat!.Destroy();
                cat = null;
                catAnim = null;
            }
            // a skipped jump too: the card gets its picture back at once
            SetArt(portrait);
            SetTexts(true);
        }
        else if (!skipOne) yield return WaitClose();

        // Saved: the album picture, held while the demo tilts it
        ShowBookCard(r.cat.number, rarity);
        Current = Phase.Saved;
        yield return Wait(SavedSeconds);
        while (DemoTilt is not null && !skipOne) yield return null;

        // Fly: into the album button
        Current = Phase.Fly;
        var target = AlbumPoint(Middle.Z);
        var start = cd.LocalPosition;
        for (float t = 0; !skipAll; t += Dt / FlySeconds)
        {
            float u = Math.Min(t, 1), q = u * u;
            cd.LocalPosition = start + (target - start) * q + new Vector3(0, 0.35f * MathF.Sin(MathF.PI * u), 0);
            cd.LocalScale = new Vector3(CardScale - 1.22f * q);
            cd.LocalRotation = Euler(0, 180, -25 * u * u);
            if (t >= 1) break;
            yield return null;
        }
        Say("Carta guardada en el libro: " + (r.cat.name ?? r.cat.id));
        Clear();
    }

    /// <summary>Waits the unscaled seconds, or less when the pack is skipped.</summary>
    public IEnumerator Wait(float seconds)
    {
        for (float t = 0; t < seconds && !skipOne; t += Dt) yield return null;
    }

    /// <summary>Waits for a press (or a skip); in demo mode at most <see cref="DemoCloseSeconds"/>.</summary>
    public IEnumerator WaitClose()
    {
        clicked = false;
        waitClose = true;
        float t = 0;
        while (!skipOne)
        {
            yield return null;
            t += Dt;
            if (clicked || skipOne || (Game.Demo && t >= DemoCloseSeconds)) break;
        }
        waitClose = false;
    }

    /// <summary>The run's input, before the stage work: Escape skips the pack, a press anywhere closes the wait.</summary>
    private void StepInput()
    {
        if (Keys is { } keys && keys.GetKeyDown(Key.Escape)) skipOne = true;
        var p = Game.Pointer.Pointer;
        if (p.Present && p.Down) clicked = true;
    }

    private InputSystem? Keys => Game.Pointer.Input ?? Game.App?.Input;
}
