/*
 * Plays the particle system on its own object at the first update, since next starts at 0, then
 * again after each interval.
 */
using Platform;

namespace App.DevScenes;

/// <summary>Plays its particle effect every few seconds.</summary>
sealed class Burster : Component
{
    public float interval = 1.2f;
    float next;
    ParticleSystem ps = null!;
    protected override void Start() => ps = GetComponent<ParticleSystem>()!;
    protected override void Update()
    {
        if (Time.time < next) return;
        next = Time.time + interval;
        ps.Play();
    }
}
