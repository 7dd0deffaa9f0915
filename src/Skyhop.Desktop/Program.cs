/*
 * Sets the allocator's threshold first, then returns App.Run's result as exit code.
 */
using Skyhop.Desktop;

NativeHeap.KeepLargeBlocksApart();
string[] commandLine = Environment.GetCommandLineArgs();
return App.Run(args, Console.Out, Console.Error, ProgramName.From(commandLine.Length > 0 ? commandLine[0] : null));
