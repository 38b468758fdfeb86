using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tobrisca.Game.Tests;

/// <summary>
/// Player texts write their numbers in the current culture, so the whole assembly reads them as a Spanish
/// device writes them ("2,5 h"). A test that needs another culture sets it itself and puts it back.
/// </summary>
static class SpanishCulture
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
