using System.Globalization;
using Velmora.Engine.Settings;
using Velmora.Server.Admin;
using Velmora.Server.Storage;

namespace Velmora.Fault;

/// <summary>
/// The child process of killed-writes: opens the store as the program would, prints "ready N"
/// with the state it found, then commits state after state, printing each number once its write
/// has returned, until it is killed.
/// </summary>
public static class Writer
{
    public const string SettingsKey = "faultState";

    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("writer settings|database DIR [MOBILE]");
            return 2;
        }
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        return args[0] switch
        {
            "settings" => Settings(args[1], output),
            "database" => Database(args[1], args.Length > 2 ? args[2] : "", output),
            _ => 2,
        };
    }

    private static int Settings(string folder, StreamWriter output)
    {
        var settings = StoredSettings.Load(folder);
        var text = settings.GetString(SettingsKey, "");
        var n = text.Length == 0 ? 0 : WriteState.Read(text) ?? -1;
        output.WriteLine("ready " + n.ToString(CultureInfo.InvariantCulture));
        if (n < 0)
        {
            return 1;
        }
        while (true)
        {
            n++;
            settings.SetString(SettingsKey, WriteState.Of(n));
            if (!settings.Save())
            {
                return 1;
            }
            output.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static int Database(string folder, string mobile, StreamWriter output)
    {
        var database = new Database(folder);
        database.Initialize();
        var admin = new ServerAdmin(database, TimeProvider.System);
        output.WriteLine("ready " + KilledWrites.Credited(database, mobile).ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            // One paisa per write: the balance counts the committed writes.
            var after = admin.CreditWallet(mobile, recharge: 0.01m);
            output.WriteLine(((long)(after.Wallet * 100)).ToString(CultureInfo.InvariantCulture));
        }
    }
}
