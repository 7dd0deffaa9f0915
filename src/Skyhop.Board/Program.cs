/*
 * Runs BoardProgram with a ReplayRunCheck and returns its exit code.
 */
using Skyhop.Board;
using Skyhop.Game.Services;

return BoardProgram.Run(args, Console.Out, Console.Error, new ReplayRunCheck());
