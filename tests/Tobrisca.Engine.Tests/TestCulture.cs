using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tobrisca.Engine.Tests;

/// <summary>
/// Every test of this assembly runs in the players' culture (decimal comma), so numbers in messages read the same
/// on every machine and engine code that must write invariant numbers is caught when it does not.
/// </summary>
static class TestCulture
{
    [ModuleInitializer]
    internal static void Pin()
    {
        var es = CultureInfo.GetCultureInfo("es-ES");
        CultureInfo.DefaultThreadCurrentCulture = es;
        CultureInfo.DefaultThreadCurrentUICulture = es;
        CultureInfo.CurrentCulture = es;
        CultureInfo.CurrentUICulture = es;
    }
}
