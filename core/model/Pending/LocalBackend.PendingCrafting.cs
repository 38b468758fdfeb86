namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult QueueRecipe(string stationId, string recipeId) => NotYetAvailable();
    public OpResult CancelJob(string stationId, int index) => NotYetAvailable();
    public void DebugLearnAllRecipes() { }
}
