/*
 * Hands the arguments to the command line, whose result becomes the exit code.
 */
using Mirvo.Desktop;
using Mirvo.Engine.Platform;

return DesktopCommandLine.Run(args, options => DesktopHost.Run(options, Console.Error), Console.Out, Console.Error);
