/*
 * Dispatches the first argument to one fault check and hands it the remaining arguments. The
 * check's return value becomes the process exit code, so a calling script can judge the run
 * without reading the figures. Commands match exactly and case-sensitively; a missing or unknown
 * one prints the usage and exits with 2.
 */
using Velmora.Fault;
using Velmora.Fault.Realtime;

// Standing fault checks that print their figures. Usage: Velmora.Fault <command> [options]
var command = args.Length > 0 ? args[0] : "";
// The command name is cut off because a parser such as the one in Drops refuses unknown tokens:
// "drops --seed 7" passes on only "--seed" and "7".
var rest = args.Length > 1 ? args[1..] : [];
switch (command)
{
    case "killed-writes":
        return await KilledWrites.Run(rest);
    case "writer":
        // The child that killed-writes starts and kills; not meant to be run by hand.
        return Writer.Run(rest);
    case "secrets":
        return SecretsScan.Run(rest);
    // Drops returns 0 when its figures hold, 1 when one is off and 2 when its arguments are
    // refused.
    case "drops":
        return await Drops.Run(rest);
    case "money-load":
        return await MoneyLoad.Run(rest);
    case "one-player":
        return await OnePlayer.Run(rest);
    case "soak":
        return await Soak.Run(rest);
    default:
        // Usage goes to standard error, which keeps it out of captured figures.
        Console.Error.WriteLine("usage: Velmora.Fault <command> [options]");
        Console.Error.WriteLine("commands:");
        Console.Error.WriteLine("  killed-writes [--target settings|database] [--runs N] [--short] [--seed S]");
        Console.Error.WriteLine("      a child writes in a loop and is killed (SIGKILL) at random moments; each file must read as the old or the new state");
        // This text is written by hand, so change it together with the flag lists in Drops.
        // Without --matches it plays 100 matches, or 20 with --short.
        Console.Error.WriteLine("  drops [--matches N] [--seed S] [--short] [--data DIR] [--secrets-out FILE]");
        Console.Error.WriteLine("      staked matches in which one player's transport is aborted at a random moment and half reconnect; one result each, money conserved, none left running");
        Console.Error.WriteLine("  money-load [--operations N] [--matches N] [--seed S] [--short] [--data DIR] [--secrets-out FILE]");
        Console.Error.WriteLine("      concurrent recharges, withdrawals and admin credits while staked matches end at once; balances equal the ledger, nothing booked twice");
        Console.Error.WriteLine("  one-player [--writers N] [--seconds S] [--seed S] [--short] [--data DIR] [--database postgres://...]");
        Console.Error.WriteLine("      several writers at once run money operations on one player; every answer must be 200 or 400, never 500");
        Console.Error.WriteLine("  soak [--minutes M] [--clients N] [--short] [--data DIR] [--secrets-out FILE]");
        Console.Error.WriteLine("      scripted clients play matches against one server; prints the heap after a full collection each minute");
        Console.Error.WriteLine("  secrets --data DIR [--data DIR ...] [--tour DIR] [--secret TEXT ...] [--secrets-file FILE] [--otp CODE]");
        Console.Error.WriteLine("      looks for passwords, session tokens (also in Socket.IO auth payloads), OTPs outside the development sender lines, the admin token and dice seeds before their reveal in data folders and logs");
        return 2;
}
