using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// The three bones of an arm that a hand goal bends: upper arm, forearm, hand. <paramref name="BendHint"/> is the
/// direction the elbow points when the arm is straight, in the controller entity's axes.
/// </summary>
public sealed record HandChain(string Upper, string Lower, string Hand, Vector3 BendHint);
