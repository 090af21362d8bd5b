/*
 * Registers the client's named draw layers with the engine's layer table, giving each a number
 * that sets its depth.
 */
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>The client's draw layers, back to front.</summary>
public static class ClientLayers
{
    public const string Background = "Background";
    public const string Board = "Board";
    public const string Pawns = "Pawns";
    public const string UI = "UI";
    public const string Popup = "Popup";
    public const string Overlay = "Overlay";
    public const string Toast = "Toast";

    public static void Define(DrawLayers layers)
    {
        layers.Define(Background, -100);
        // The engine's default layer takes 0, so it falls between Background at -100 and Board at
        // 100.
        layers.Define(DrawLayers.Default, 0);
        layers.Define(Board, 100);
        layers.Define(Pawns, 200);
        layers.Define(UI, 300);
        layers.Define(Popup, 400);
        layers.Define(Overlay, 500);
        // A layer added at 501 to 999 still sits under toasts.
        layers.Define(Toast, 1000);
    }
}
