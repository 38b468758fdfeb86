/*
 * The cat and roster operations, with the debug spawn among them, end in the failed OpResult that
 * NotYetAvailable builds. Arguments are ignored, null lists included, and no cat, item or room
 * changes. Callers must therefore check ok before acting as if a cat had moved.
 */
namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult AssignCatToStation(string catId, string stationId) => NotYetAvailable();
    public OpResult UnassignCat(string catId) => NotYetAvailable();
    public OpResult MoveCat(string catId, string moduleId) => NotYetAvailable();
    public OpResult SummonCat(string catId, string moduleId) => NotYetAvailable();
    public OpResult RetireCat(string catId) => NotYetAvailable();
    public OpResult RenameCat(string catId, string name) => NotYetAvailable();
    public OpResult ReleaseCat(string catId) => NotYetAvailable();
    public OpResult GiftCat(IReadOnlyList<int>? preferNumbers) => NotYetAvailable();
    public OpResult GiveItems(IReadOnlyDictionary<string, int> items, bool byMafia) => NotYetAvailable();
    public OpResult DebugSpawnCats(int count) => NotYetAvailable();
}
