/*
 * Sets up a fixed list of Raylib and Rlgl functions ahead of their first use, without running any
 * of them. BindFrameCalls wraps each function in a delegate only to reach its method metadata,
 * then hands that to Marshal.Prelink, which does the one-time work a first call would otherwise
 * do. The delegate types declared first cover signatures with pointer parameters, which Func and
 * Action cannot take as type arguments. Nothing is kept afterwards, and the order of the list
 * carries no meaning.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The runtime binds a native function the first time it is called, and binding allocates. The
/// window binds every Raylib function its frames call before the first frame, so a picture, a panel
/// or a sound that first shows up in the middle of a run allocates nothing.
/// </summary>
internal static unsafe class NativeCalls
{
    /// <summary>
    /// The parameter types decide which overload the cast below selects: sbyte* names the one that
    /// takes raw text bytes, not one that takes a managed string.
    /// </summary>
    private delegate void DrawTextCall(RlFont font, sbyte* text, Vector2 position, float size, float spacing, RlColor tint);
    private delegate Vector2 MeasureTextCall(RlFont font, sbyte* text, float size, float spacing);
    /// <summary>
    /// The void* pixels parameter selects the overload that takes a raw pointer to the pixel data.
    /// </summary>
    private delegate void UpdateTextureCall(Texture2D texture, Rectangle region, void* pixels);
    /// <summary>
    /// Matches the low-level Rlgl function, which returns a bare uint texture id instead of a
    /// Texture2D.
    /// </summary>
    private delegate uint LoadTextureCall(void* data, int width, int height, PixelFormat format, int mipmaps);
    /// <summary>
    /// RaylibAudioDevice.Play makes this call for a looping clip, possibly in the middle of a run.
    /// </summary>
    private delegate Music LoadMusicCall(sbyte* fileType, byte* data, int dataSize);
    /// <summary>
    /// Reached through RaylibAudioDevice.DecodeSound, the first time a clip plays as a one-shot.
    /// </summary>
    private delegate Wave LoadWaveCall(sbyte* fileType, byte* data, int dataSize);

    /// <summary>The calls of a frame: input, drawing, textures and sound.</summary>
    public static void BindFrameCalls()
    {
        // A function left out still works but binds at its first call, so add any new call a frame
        // makes. Each cast gives the method group a type and picks one overload; another overload
        // of the same name needs its own entry.
        Delegate[] calls =
        [
            // A frame and its input.
            (Func<CBool>)Raylib.WindowShouldClose, (Func<float>)Raylib.GetFrameTime, (Func<int>)Raylib.GetScreenWidth,
            (Func<int>)Raylib.GetScreenHeight, (Func<CBool>)Raylib.IsWindowMinimized, (Func<CBool>)Raylib.IsWindowFocused,
            (Action<int>)Raylib.SetTargetFPS, (Action)Raylib.BeginDrawing, (Action)Raylib.EndDrawing,
            (Func<KeyboardKey, CBool>)Raylib.IsKeyDown, (Func<KeyboardKey, CBool>)Raylib.IsKeyPressedRepeat, (Func<int>)Raylib.GetCharPressed,
            (Func<int>)Raylib.GetKeyPressed, (Func<Vector2>)Raylib.GetWindowPosition, (Func<CBool>)Raylib.IsWindowMaximized,
            (Func<MouseButton, CBool>)Raylib.IsMouseButtonDown, (Func<Vector2>)Raylib.GetMousePosition, (Func<int>)Raylib.GetTouchPointCount,
            (Func<int, Vector2>)Raylib.GetTouchPosition, (Func<int, CBool>)Raylib.IsGamepadAvailable,
            (Func<int, GamepadAxis, float>)Raylib.GetGamepadAxisMovement,
            // Drawing.
            (Action<RlColor>)Raylib.ClearBackground, (Action<int, int, int, int>)Raylib.BeginScissorMode, (Action)Raylib.EndScissorMode,
            (Action<int, int, int, int, RlColor>)Raylib.DrawRectangle, (Action<Rectangle, RlColor>)Raylib.DrawRectangleRec,
            (Action<Rectangle, float, int, RlColor>)Raylib.DrawRectangleRounded, (Action<Rectangle, float, RlColor>)Raylib.DrawRectangleLinesEx,
            (Action<Rectangle, float, int, float, RlColor>)Raylib.DrawRectangleRoundedLinesEx, (Action<Vector2, float, RlColor>)Raylib.DrawCircleV,
            (Action<Texture2D, Rectangle, Rectangle, Vector2, float, RlColor>)Raylib.DrawTexturePro,
            (DrawTextCall)Raylib.DrawTextEx, (MeasureTextCall)Raylib.MeasureTextEx,
            (Action<Texture2D, Rectangle>)Raylib.SetShapesTexture, (Func<Texture2D>)Raylib.GetShapesTexture, (Func<Rectangle>)Raylib.GetShapesTextureRectangle,
            // Textures made or changed during play.
            (LoadTextureCall)Rlgl.LoadTexture, (UpdateTextureCall)Raylib.UpdateTextureRec, (Action<Texture2D>)Raylib.UnloadTexture,
            (Action<Texture2D, TextureFilter>)Raylib.SetTextureFilter, (Action<Texture2D, TextureWrap>)Raylib.SetTextureWrap,
            // Sound.
            (LoadMusicCall)Raylib.LoadMusicStreamFromMemory, (LoadWaveCall)Raylib.LoadWaveFromMemory, (Func<Wave, Sound>)Raylib.LoadSoundFromWave,
            (Func<Sound, Sound>)Raylib.LoadSoundAlias, (Action<Wave>)Raylib.UnloadWave, (Action<Sound>)Raylib.UnloadSound,
            (Action<Sound>)Raylib.UnloadSoundAlias, (Action<Music>)Raylib.UnloadMusicStream, (Func<Music, CBool>)Raylib.IsMusicValid,
            (Action<Sound>)Raylib.PlaySound, (Action<Sound>)Raylib.StopSound, (Action<Sound>)Raylib.PauseSound, (Action<Sound>)Raylib.ResumeSound,
            (Func<Sound, CBool>)Raylib.IsSoundPlaying, (Action<Sound, float>)Raylib.SetSoundVolume, (Action<Music>)Raylib.PlayMusicStream,
            (Action<Music>)Raylib.StopMusicStream, (Action<Music>)Raylib.PauseMusicStream, (Action<Music>)Raylib.ResumeMusicStream,
            (Action<Music>)Raylib.UpdateMusicStream, (Func<Music, CBool>)Raylib.IsMusicStreamPlaying, (Action<Music, float>)Raylib.SetMusicVolume,
        ];
        // Prelink receives the method and never invokes it, so entries such as EndDrawing or
        // UnloadSound have no effect on the window or on sounds here.
        foreach (Delegate call in calls) Marshal.Prelink(call.Method);
    }
}
