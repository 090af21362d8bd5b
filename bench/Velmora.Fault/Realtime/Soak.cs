namespace Velmora.Fault.Realtime;

public static class Soak
{
    public static Task<int> Run(string[] args) => Task.FromResult(2);
}
