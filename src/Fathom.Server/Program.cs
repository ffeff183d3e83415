/*
 * Turns SIGINT and SIGTERM into cancellation of one shared token, so the running command can wind
 * down and supply the exit code.
 */
using System.Runtime.InteropServices;
using Fathom.Server;

using var stop = new CancellationTokenSource();
void Stop(PosixSignalContext context)
{
    // Suppresses the signal's default handling, which would end the process before the command
    // could react.
    context.Cancel = true;
    stop.Cancel();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
return await ServerCommands.RunAsync(args, Console.Out, Console.Error, Console.In, stop.Token);
