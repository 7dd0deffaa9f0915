using Skyhop.Engine.Diagnostics;

namespace Skyhop.Engine.Core;

/// <summary>
/// Where the engine calls game code from its loop: a hook that throws goes to the error log with
/// its stack trace, named "Type.hook on 'entity'", and the frame goes on.
/// </summary>
/// <remarks>The calls take static lambdas, so that guarding a hook allocates nothing.</remarks>
internal sealed class HookGuard(Log log)
{
    public void Call<T>(T target, string hook, Action<T> callHook) where T : class
    {
        try { callHook(target); }
        catch (Exception e) { Report(e, target, hook); }
    }

    public void Call<T, TArgument>(T target, TArgument argument, string hook, Action<T, TArgument> callHook) where T : class
    {
        try { callHook(target, argument); }
        catch (Exception e) { Report(e, target, hook); }
    }

    /// <summary>Logs what a hook threw, for the places that must catch it themselves (a routine's step has a result).</summary>
    public void Report(Exception exception, object target, string hook)
    {
        string type = target.GetType().Name;
        log.Exception(exception, target is Component { IsAttached: true } component
            ? $"{type}.{hook} on '{component.Entity.Name}'"
            : $"{type}.{hook}");
    }
}
