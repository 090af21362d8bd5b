/*
 * Passes the arguments and environment lookup on and returns the exit code.
 */
using Velmora.Desktop;

return ProgramMain.Run(args, Environment.GetEnvironmentVariable);
