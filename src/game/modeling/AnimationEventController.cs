using Platform;
using static GlobalSettings;

namespace Game.Modeling;

/// <summary>Receives a form model's animation events and hands them to the player.</summary>
public sealed class AnimationEventController : Component
{
    Player? player;

    Player? Owner => player ??= GetComponentInParent<Player>(true);

    public void ElephantParticle() => Owner?.PlayParticle(Animals.Elephant);

    public void RhinoParticle() => Owner?.PlayParticle(Animals.Rhino);
}
