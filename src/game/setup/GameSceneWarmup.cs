using Game.Modeling;
using Platform;

namespace Game.Setup;

/// <summary>
/// Does the game scene's first-time work while the loading screen shows: the creature's eleven
/// form models (their shared meshes and materials are made on first use) and a physics world
/// (the physics library's first world costs far more than later ones). The models are built
/// under a hidden node, so none of their components wakes; both go with the loading scene.
/// </summary>
public static class GameSceneWarmup
{
    public static void Run()
    {
        var root = new GameObject("GameSceneWarmup");
        root.SetActive(false);
        foreach (var a in Enum.GetValues<GlobalSettings.Animals>()) FormModels.Build(a, root.transform);
        var physics = new GameObject("PhysicsWarmup");
        physics.AddComponent<SphereCollider>().isTrigger = true;
    }
}
