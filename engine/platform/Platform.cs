using System.Diagnostics;

namespace Tobrisca.Engine;

/// <summary>
/// The per-user data folder of a run: $XDG_DATA_HOME/Tobrisca, else ~/.local/share/Tobrisca (local app data
/// elsewhere), or the folder it was made with (tests, tools).
/// </summary>
public sealed class DataFolder(string? path = null)
{
    public string Path { get; } = string.IsNullOrEmpty(path) ? DefaultPath() : path;

    /// <summary>The platform's folder for the game's files, from the environment.</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "Tobrisca");
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Tobrisca");
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tobrisca");
    }

    /// <summary>Creates the folder (owner-only on Unix) and returns it.</summary>
    public string Ensure()
    {
        var p = Path;
        if (!Directory.Exists(p))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(p);
            else Directory.CreateDirectory(p, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return p;
    }
}

/// <summary>Opens web links in the system's browser; one per app.</summary>
public sealed class Links
{
    private readonly EngineLog log;

    public Links(EngineLog? log = null)
    {
        this.log = log ?? new EngineLog();
        Launcher = Launch;
    }

    /// <summary>Starts a process; replaced in tests.</summary>
    public Func<ProcessStartInfo, bool> Launcher { get; set; }

    private bool Launch(ProcessStartInfo psi)
    {
        try { using var p = Process.Start(psi); return p != null || psi.UseShellExecute; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"Tobrisca: could not open a link: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Opens an absolute http or https URL; anything else is refused. The URL is passed as one argument, never
    /// through a shell, so it cannot smuggle a command.
    /// </summary>
    public bool Open(string? url)
    {
        if (!IsWebLink(url, out var uri))
        {
            log.Warn("Tobrisca: refused to open a link that is not http or https");
            return false;
        }
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
        }
        return Launcher(psi);
    }

    public static bool IsWebLink(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}
