/*
 * Tests LocalBackend.Save against real files. It expects the new text to go through a ".tmp" file
 * beside the save, so that a crash or a failed write leaves the previous save readable. Each test
 * works in its own temporary folder, which Dispose removes.
 */
namespace Tobrisca.Core.Tests;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so the Guid gives each test a folder of its own and
    /// parallel runs do not collide.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "tobrisca-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Neither "a" nor "b" exists at first, so the first Save has to create the whole path.
    /// </summary>
    string SavePath => Path.Combine(root, "a", "b", "save.json");

    [Fact]
    public void SaveCreatesTheFolderReplacesTheOldSaveAndLeavesNoTempFile()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        LocalBackend.Save(new GameState { cookies = 10 }, SavePath);
        Assert.Equal(10.0, LocalBackend.Deserialize(File.ReadAllText(SavePath)).cookies);

        var second = new GameState { cookies = 20 };
        LocalBackend.Save(second, SavePath);
        GameState back = LocalBackend.Deserialize(File.ReadAllText(SavePath));
        Assert.Equal(20.0, back.cookies);
        Assert.InRange(back.savedAtUnix, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        // Save stamps savedAtUnix on the state object it is given, not just in the text.
        Assert.Equal(second.savedAtUnix, back.savedAtUnix);
        Assert.Equal(new[] { "save.json" }, Directory.GetFiles(Path.GetDirectoryName(SavePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void InterruptedSaveLeavesTheOldSaveReadableAndTheNextSaveCleansUp()
    {
        LocalBackend.Save(new GameState { cookies = 10 }, SavePath);
        // A crash after the temp file was half written and before the move.
        string half = LocalBackend.Serialize(new GameState { cookies = 99 });
        // Half of the JSON cannot be parsed, so loading 10 cookies below proves that the leftover
        // was not read.
        File.WriteAllText(SavePath + ".tmp", half[..(half.Length / 2)]);

        Assert.Equal(10.0, LocalBackend.Deserialize(File.ReadAllText(SavePath)).cookies);

        LocalBackend.Save(new GameState { cookies = 30 }, SavePath);
        Assert.Equal(30.0, LocalBackend.Deserialize(File.ReadAllText(SavePath)).cookies);
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void StateThatCannotBeWrittenLeavesTheOldSaveUntouched()
    {
        LocalBackend.Save(new GameState { cookies = 10 }, SavePath);
        string old = File.ReadAllText(SavePath);

        // NaN has no JSON number form, so writing fails and must do so before the old file is
        // replaced.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => LocalBackend.Save(new GameState { cookies = double.NaN }, SavePath));
        Assert.Equal(old, File.ReadAllText(SavePath));
        Assert.False(File.Exists(SavePath + ".tmp"));
    }
}
