using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Fixtures;

/// <summary>Counts every event a backend raises while it is attached.</summary>
public sealed class EventCounter : IDisposable
{
    private readonly LocalBackend backend;

    public EventCounter(LocalBackend backend)
    {
        this.backend = backend;
        backend.Changed += OnChanged;
        backend.PackOpened += OnPack;
        backend.Bred += OnBred;
        backend.KittenBorn += OnKitten;
        backend.ListingOut += OnListing;
        backend.WithdrawOut += OnListing;
        backend.LetterOut += OnLetter;
    }

    public int Changed { get; private set; }
    public int Others { get; private set; }
    public int Total => Changed + Others;

    private void OnChanged() => Changed++;
    private void OnPack(PackResult r, CatInstance c) => Others++;
    private void OnBred(BreedResult r) => Others++;
    private void OnKitten(CatInstance c) => Others++;
    private void OnListing(Listing l) => Others++;
    private void OnLetter(Letter l) => Others++;

    public void Dispose()
    {
        backend.Changed -= OnChanged;
        backend.PackOpened -= OnPack;
        backend.Bred -= OnBred;
        backend.KittenBorn -= OnKitten;
        backend.ListingOut -= OnListing;
        backend.WithdrawOut -= OnListing;
        backend.LetterOut -= OnLetter;
    }
}

/// <summary>The shape every backend operation keeps: refusals change nothing, a success raises Changed once.</summary>
public static class OperationContract
{
    /// <summary>Runs the operation, asserts it refused with a message, left the saved state byte-identical and raised nothing.</summary>
    public static OpResult AssertRefusalChangesNothing(LocalBackend backend, Func<LocalBackend, OpResult> op)
    {
        string before = LocalBackend.Serialize(backend.State);
        OpResult result;
        using (var events = new EventCounter(backend))
        {
            result = op(backend);
            Assert.False(result.ok, "expected a refusal, got success: " + result.message);
            Assert.False(string.IsNullOrEmpty(result.message), "a refusal must say why");
            Assert.Equal(0, events.Total);
        }
        Assert.Equal(before, LocalBackend.Serialize(backend.State));
        return result;
    }

    /// <summary>Runs the operation and asserts it succeeded and raised Changed exactly once.</summary>
    public static OpResult AssertSuccessRaisesChangedOnce(LocalBackend backend, Func<LocalBackend, OpResult> op)
    {
        using var events = new EventCounter(backend);
        var result = op(backend);
        Assert.True(result.ok, "expected success, got refusal: " + result.message);
        Assert.Equal(1, events.Changed);
        return result;
    }
}
