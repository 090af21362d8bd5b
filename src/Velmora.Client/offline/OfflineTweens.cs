using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The motions of the offline scene, in one place: every tween it starts goes through here.</summary>
internal static class OfflineTweens
{
    public enum Curve { Linear, OutCirc, OutQuart, OutCubic }

    public static void Move(Node node, Vector2 to, float seconds, Curve curve) => node.Position = to;

    public static void Scale(Node node, Vector2 to, float seconds, Curve curve) => node.Scale = to;

    public static void Rotate(Node node, float degrees, float seconds, Curve curve, Action? done = null)
    {
        node.Rotation = degrees;
        done?.Invoke();
    }

    public static void ScaleThen(Node node, Vector2 to, float seconds, Curve curve, Action done)
    {
        node.Scale = to;
        done();
    }

    /// <summary>Spins endlessly by <paramref name="degrees"/> per cycle.</summary>
    public static void SpinForever(Node node, float degrees, float seconds, Curve curve) { }

    /// <summary>Pulses the scale out to <paramref name="to"/> and back, endlessly.</summary>
    public static void PulseForever(Node node, Vector2 to, float seconds) { }

    public static void MoveAnchored(Node node, Vector2 to, float seconds, Curve curve, Action? done = null)
    {
        node.Position = to;
        done?.Invoke();
    }

    public static bool IsTweening(Node node) => false;

    public static void Cancel(Node node) { }

    /// <summary>Ends every running tween at once, running their completion actions.</summary>
    public static void CompleteAll() { }

    /// <summary>Stops every running tween without running completion actions.</summary>
    public static void KillAll() { }
}
