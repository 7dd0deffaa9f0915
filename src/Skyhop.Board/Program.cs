using Skyhop.Board;
using Skyhop.Game.Services;

return BoardProgram.Run(args, Console.Out, Console.Error, new NotYet());

sealed class NotYet : IRunCheck
{
    public RunVerdict Check(ReadOnlySpan<byte> replay, long frameLimit) => RunVerdict.Refused("runs cannot be checked yet");
}
