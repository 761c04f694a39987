using System.Numerics;
using static GlobalSettings;

namespace Game.Content.Planning;

/// <summary>What the creature does on the planned way: a gate, a key, a door, a break, a jump, a leap, the elevator.</summary>
public enum PlanStepKind { Gate, Key, Door, Break, Jump, Leap, Finish }

/// <summary>One thing that happens on the planned way, where, and the form the creature has after it.</summary>
public sealed record PlanStep(PlanStepKind kind, int objectIndex, Vector2 at, Animals form);
