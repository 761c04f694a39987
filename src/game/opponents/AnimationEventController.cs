using Platform;
using static GlobalSettings;

/// <summary>Where animation clips call into the game: a guard's shot, two of the forms' effects.</summary>
public sealed class AnimationEventController : Component
{
    public Enemy? enemy;
    Player? player;

    protected override void Start() => player = GlobalSettings.scr != null ? scr.player : null;

    public void Attack() => enemy?.Shoot();
    public void ElephantParticle() => player?.PlayParticle(Animals.Elephant);
    public void RhinoParticle() => player?.PlayParticle(Animals.Rhino);
}
