/*
 * Hands the process's surroundings and the game launcher to HostEntry.
 */
using Fathom.Desktop.Hosting;

return HostEntry.Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable,
    options => GameRunner.Run(options, Console.Error));
