using Platform;
using static GlobalSettings;

/// <summary>Where animation clips call into the game: a guard's shot, and two of the forms' effects.</summary>
public sealed class AnimationEventController : Component
{
    public Enemy? enemy;
    Player? player;

    // A form model sits under its player; the developer scenes have no hub.
    Player? Owner => player ??= GetComponentInParent<Player>(true) ?? (GlobalSettings.scr != null ? scr.player : null);

    public void Attack() => enemy?.Shoot();
    public void ElephantParticle() => Owner?.PlayParticle(Animals.Elephant);
    public void RhinoParticle() => Owner?.PlayParticle(Animals.Rhino);
}
