/*
 * Lets RaylibAssets free its unused meshes and logs the count.
 */
namespace Zelmark.Engine.Raylib;

internal sealed partial class RaylibRenderer
{
    public void ReleaseUnused()
    {
        int freed = RaylibAssets.ReleaseUnusedMeshes();
        // The tally is read after the release, not before.
        Log.Info(RaylibAssets.MeshTally + ", " + freed + " of them freed now");
    }
}
