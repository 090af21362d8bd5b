namespace Velmora.Engine.Desktop;

/// <summary>Reads the nine-slice request of a draw command.</summary>
internal static class DrawCommandSlicing
{
    public static bool IsSliced(in DrawCommand c) => false;
}
