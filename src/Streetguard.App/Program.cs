/*
 * Returns the result of AppCommandLine.Invoke as the process exit code.
 */
using Streetguard.App;

return new AppCommandLine().Invoke(args, AppRunner.Run, Console.Error);
