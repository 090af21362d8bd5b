/*
 * Builds the account scene and measures the vertical distance between neighbouring controls of a
 * form. Nodes are found by name, their edges converted to world coordinates, and each pair
 * compared with one minimum gap.
 */
using Velmora.Client.Auth;
using Velmora.Engine;

namespace Velmora.Client.Tests.Auth;

/// <summary>The account forms' controls, one under the other, each clear of the next.</summary>
public class FormSpacingTests
{
    /// <summary>
    /// Smallest accepted distance, in world units; exactly 20 passes.
    /// </summary>
    public const float MinGap = 20f;

    /// <summary>
    /// World coordinates make controls under different parents comparable. Y grows downwards, so
    /// the lower control has the larger value.
    /// </summary>
    private static float Top(Node n) => n.LocalToWorld(new System.Numerics.Vector2(0, n.LocalRect.Y)).Y;
    private static float Bottom(Node n) => n.LocalToWorld(new System.Numerics.Vector2(0, n.LocalRect.Bottom)).Y;

    /// <summary>
    /// List the names from top to bottom, because only neighbours in the list are compared.
    /// </summary>
    [Theory]
    [InlineData("ResetForm", "Mobile", "SendResetOtp", "Otp", "NewPassword", "ConfirmNewPassword", "UpdatePassword")]
    [InlineData("LoginForm", "Mobile", "Password", "Login")]
    public void Each_control_of_a_form_stands_clear_of_the_one_above(string form, params string[] controls)
    {
        using var h = new ClientHarness("http://127.0.0.1:9/", (root, context) => AuthScene.Build(root, context.Services));
        var root = h.Game.Scenes.Root!.FindDeep(form)!;
        for (int i = 1; i < controls.Length; i++)
        {
            var above = root.FindDeep(controls[i - 1])!;
            var below = root.FindDeep(controls[i])!;
            Assert.True(Top(below) - Bottom(above) >= MinGap, $"{controls[i]} starts {Top(below) - Bottom(above)} under {controls[i - 1]}");
        }
    }
}
