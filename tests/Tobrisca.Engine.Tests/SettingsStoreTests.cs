/*
 * Checks that settings survive a trip through their file, that a damaged file is moved away rather
 * than overwritten, and that a failed save leaves the previous file intact. Values set on a store
 * reach the disk with Save, so the tests open a second store on the same folder to read what was
 * really written. The last test covers how the data folder's path is chosen.
 */
using Tobrisca.Engine;

namespace Tobrisca.Engine.Tests;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name gives each
    /// case its own folder and parallel runs cannot meet.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tobrisca-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, since a test that only compares paths has no need to create
        // it, and Directory.Delete throws on a missing one.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void ValuesRoundTripThroughTheFile()
    {
        var s = new SettingsStore(dir);
        s.SetInt("tb.ui.foodBar", 0);
        s.SetFloat("tb.audio.music", 0.25f);
        s.SetString("tb.key.jump", "Space");
        s.SetBool("tb.video.vsync", true);
        s.SetString("tb.name", "Miga «la gata» ñ");
        s.Save();

        var r = new SettingsStore(dir);
        Assert.Equal(0, r.GetInt("tb.ui.foodBar", 1));
        Assert.Equal(0.25f, r.GetFloat("tb.audio.music"), 5);
        Assert.Equal("Space", r.GetString("tb.key.jump"));
        Assert.True(r.GetBool("tb.video.vsync"));
        Assert.Equal("Miga «la gata» ñ", r.GetString("tb.name"));
        Assert.False(r.Has("tb.missing"));
        Assert.Equal(7, r.GetInt("tb.missing", 7));
        Assert.Equal(3, r.GetInt("tb.key.jump", 3)); // a text where a number is asked gives the default

        r.Delete("tb.key.jump");
        r.Save();
        Assert.False(new SettingsStore(dir).Has("tb.key.jump"));
        // Bad input is refused when it is set, not at Save: a key without the tb. prefix, and a
        // number that is not finite such as NaN.
        Assert.Throws<ArgumentException>(() => r.SetInt("other.key", 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetFloat("tb.x", float.NaN));
    }

    /// <summary>
    /// Three kinds of damage: JSON cut off in the middle, valid JSON whose root is an array instead
    /// of an object, and bytes that are no JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"tb.a\": 1, ")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void DamagedFileIsSetAsideAndDefaultsUsed(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), content);
        var s = new SettingsStore(dir);
        Assert.Empty(s.Keys);
        Assert.Equal(5, s.GetInt("tb.a", 5));
        Assert.False(File.Exists(s.FilePath));
        var aside = Assert.Single(Directory.GetFiles(dir, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside)); // the player's file is kept, not lost
        s.SetInt("tb.a", 2);
        s.Save();
        Assert.Equal(2, new SettingsStore(dir).GetInt("tb.a"));
    }

    [Fact]
    public void SavesAtomicallyAndOwnerOnly()
    {
        var s = new SettingsStore(dir);
        s.SetInt("tb.v", 1);
        s.Save();
        var before = File.ReadAllText(s.FilePath);

        // a save that cannot write its temporary file leaves the old file whole
        Directory.CreateDirectory(s.FilePath + ".tmp");
        s.SetInt("tb.v", 2);
        Assert.ThrowsAny<Exception>(() => s.Save());
        Assert.Equal(before, File.ReadAllText(s.FilePath));
        Directory.Delete(s.FilePath + ".tmp");

        // The store still holds 2 after the failed save, so saving again is enough once the path
        // is free.
        s.Save();
        Assert.Equal(2, new SettingsStore(dir).GetInt("tb.v"));
        Assert.False(File.Exists(s.FilePath + ".tmp"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(s.FilePath));
    }

    [Fact]
    public void DataFolderFollowsXdgOrTheFolderItIsGiven()
    {
        Assert.Equal(dir, new DataFolder(dir).Path);
        Assert.Equal(dir, new SettingsStore(new DataFolder(dir).Path).Folder);
        Assert.Equal(DataFolder.DefaultPath(), new DataFolder().Path);
        if (OperatingSystem.IsLinux())
        {
            // The expected path is worked out from the machine's own environment, so the test
            // holds with or without XDG_DATA_HOME; a relative value counts as unset.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var expected = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, "Tobrisca")
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Tobrisca");
            Assert.Equal(expected, new DataFolder().Path);
        }
    }
}
