using System.Reflection;
using System.Runtime.Loader;

namespace Tobrisca.Game;

/// <summary>
/// Finds demo mode's runner: the first public <see cref="IDemoRunner"/> with a parameterless constructor in
/// "Tobrisca.Demo.dll", beside the game's executable. The game never references that assembly, so a game built
/// without it still plays; only "-tobriscaDemo" needs it.
/// </summary>
public static class DemoAssembly
{
    public const string FileName = "Tobrisca.Demo.dll";
    /// <summary>Exit code of a demo run whose runner could not be loaded.</summary>
    public const int ExitNoRunner = 4;

    /// <summary>The folder the runner is looked for in: the game's own.</summary>
    public static string Folder => AppContext.BaseDirectory;

    /// <summary>The runner of the assembly in that folder; null with the reason when there is none.</summary>
    public static IDemoRunner? Load(string folder, out string error)
    {
        error = "";
        string path = Path.GetFullPath(Path.Combine(folder, FileName));
        if (!File.Exists(path))
        {
            error = path + " is missing; build the demo runner (dotnet build Tobrisca.slnx -c Release).";
            return null;
        }
        try
        {
            var assembly = AssemblyLoadContext.Default.LoadFromAssemblyPath(path);
            var type = assembly.GetExportedTypes().FirstOrDefault(t =>
                typeof(IDemoRunner).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null);
            if (type is null)
            {
                error = path + " holds no demo runner.";
                return null;
            }
            return (IDemoRunner)Activator.CreateInstance(type)!;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or TypeLoadException or ReflectionTypeLoadException
                                      or MissingMethodException or TargetInvocationException or UnauthorizedAccessException)
        {
            // an assembly built against another game (or not an assembly at all) is told, not thrown
            error = path + " cannot be loaded: " + e.Message;
            return null;
        }
    }
}
