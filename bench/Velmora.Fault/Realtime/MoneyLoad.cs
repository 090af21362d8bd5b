namespace Velmora.Fault.Realtime;

public static class MoneyLoad
{
    public static Task<int> Run(string[] args) => Task.FromResult(2);
}
