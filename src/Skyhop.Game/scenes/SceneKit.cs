using System.Numerics;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Language;
using Skyhop.Game.Menus;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Scenes;

/// <summary>The building blocks the scene builders share: camera, backdrop, panels, labels and buttons.</summary>
internal static class SceneKit
{
    /// <summary>Half the view's height: the view is 10 world units tall.</summary>
    public const float OrthographicSize = 5f;

    public static Entity Camera(World world, Color background)
    {
        Entity entity = world.CreateEntity("Main Camera");
        entity.Tag = "MainCamera";
        entity.Position = new Vector3(0f, 0f, -10f);
        entity.Add(new Camera { OrthographicSize = OrthographicSize, BackgroundColor = background });
        return entity;
    }

    /// <summary>A backdrop that rides with the camera and is stretched to the view's width.</summary>
    public static Entity Backdrop(World world, Entity camera, Sprite sprite)
    {
        Entity entity = world.CreateEntity("Background", camera);
        entity.LocalPosition = new Vector3(0f, 0f, 10f);
        entity.Add(new SpriteRenderer { Sprite = sprite, SortOrder = -100 });
        entity.Add(new Scale());
        return entity;
    }

    public static Entity WorldSprite(World world, string name, Sprite sprite, Vector3 position, int sortOrder, Entity? parent = null)
    {
        Entity entity = world.CreateEntity(name, parent);
        entity.Position = position;
        entity.Add(new SpriteRenderer { Sprite = sprite, SortOrder = sortOrder });
        return entity;
    }

    /// <summary>A full-screen panel; hidden ones start inactive.</summary>
    public static Panel FullScreenPanel(World world, string name, Color veil, bool shown, Entity? parent = null)
    {
        Entity entity = world.CreateEntity(name, parent);
        var panel = entity.Add(new Panel
        {
            Rect = new RectF(0, 0, Skyhop.Engine.Rendering.Screen.ReferenceWidth, Skyhop.Engine.Rendering.Screen.ReferenceHeight),
            Background = veil,
        });
        entity.SetActive(shown);
        return panel;
    }

    /// <summary>A rounded card in the game's panel colours.</summary>
    public static Panel Card(World world, string name, RectF rect, Entity parent)
    {
        Entity entity = world.CreateEntity(name, parent);
        return entity.Add(new Panel { Rect = rect, Background = Palette.Panel, CornerRadius = 26f, BlocksPointer = true });
    }

    /// <summary>A label; <paramref name="text"/> is the English, shown in the player's language.</summary>
    public static Label Text(World world, string name, string text, RectF rect, int size, Color color, Entity parent, Font? font = null, TextAlign align = TextAlign.Center, bool shadow = false)
    {
        Entity entity = world.CreateEntity(name, parent);
        return entity.Add(new Label { Text = Words.Of(world)[text], Rect = rect, FontSize = size, Color = color, Font = font, Align = align, Shadow = shadow });
    }

    /// <summary>A text that names keys ("Press Play or {confirm}"): it follows the device used last and the bindings.</summary>
    public static Label Hint(World world, string name, string template, RectF rect, int size, Color color, Entity parent, Font? font = null, TextAlign align = TextAlign.Center)
    {
        Label label = Text(world, name, "", rect, size, color, parent, font, align);
        // Written here, as the scene is built, so that showing its panel later writes nothing.
        label.Entity.Add(new Menus.InputHint { label = label, template = template }).Write();
        return label;
    }

    /// <summary>A button; <paramref name="text"/> is the English, shown in the player's language.</summary>
    public static Button Button(World world, string name, string text, RectF rect, Entity parent, Action onClick, Sprite? icon = null, int fontSize = 30)
    {
        Entity entity = world.CreateEntity(name, parent);
        var button = entity.Add(new Button
        {
            Text = Words.Of(world)[text],
            Rect = rect,
            Icon = icon,
            FontSize = fontSize,
            NormalColor = Palette.Button,
            HoverColor = Palette.ButtonHover,
            PressedColor = Palette.ButtonPressed,
            TextColor = Palette.ButtonText,
        });
        button.AddClickHandler(onClick);
        return button;
    }

    public static UiImage Picture(World world, string name, Sprite sprite, RectF rect, Entity parent)
    {
        Entity entity = world.CreateEntity(name, parent);
        return entity.Add(new UiImage { Sprite = sprite, Rect = rect });
    }

    /// <summary>
    /// The scene's music: a looping source under the mixer's music group, started by the menu
    /// template once the scene has loaded (the title's tune in scene 0, the game's in scene 1,
    /// <paramref name="clip"/> elsewhere), and faded up from wherever the last scene left the fader.
    /// </summary>
    public static AudioSource Music(World world, AudioClip clip, float volume, AudioClip? title = null, AudioClip? main = null)
    {
        Entity entity = world.CreateEntity("Music");
        var source = entity.Add(new AudioSource { Clip = clip, Loop = true, Volume = volume, MixerGroup = GameMixer.MusicGroup });
        entity.Add(new PlayMusic
        {
            titleMusic = title ?? clip,
            mainMusic = main ?? clip,
            volumeDown = GameMixer.Snapshot(world, GameMixer.VolumeDown),
            volumeUp = GameMixer.Snapshot(world, GameMixer.VolumeUp),
            // Past the main menu already: no menu of its own, only the music change after the load.
            playOnSceneLoad = true,
        });
        return source;
    }

    /// <summary>A source for sound effects, under the mixer's effects level.</summary>
    public static AudioSource EffectsSource(Entity entity, AudioClip? clip = null) =>
        entity.Add(new AudioSource { Clip = clip, MixerGroup = GameMixer.EffectsGroup });

    /// <summary>A world-space box the pointer can press, sized to its sprite.</summary>
    public static BoxCollider PressArea(Entity entity, Sprite sprite) =>
        entity.Add(new BoxCollider { Size = sprite.Size });
}
