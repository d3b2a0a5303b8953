namespace Stillshot.Platform;

/// <summary>What a sprite shows; the desktop decides how each kind looks.</summary>
public enum SpriteKind
{
    /// <summary>A plain rectangle in the sprite's colour.</summary>
    Solid,
    /// <summary>A built-in icon drawn by the desktop, named by <see cref="Sprite.Name"/> (for example "coin", "lock", "star").</summary>
    Icon,
    /// <summary>A picture of a template or scene object, rendered by the desktop into a texture once.</summary>
    Portrait,
}

/// <summary>
/// A named picture for images: pure data, so the game's content can make sprites without a renderer.
/// Immutable; share instances freely.
/// </summary>
public sealed class Sprite
{
    Sprite(string name, SpriteKind kind, Rgba color, Template? template, SceneObject? target, float aspect)
    {
        Name = name;
        Kind = kind;
        Color = color;
        Template = template;
        Target = target;
        Aspect = aspect;
    }

    /// <summary>The sprite's name: the icon's name, or the name of what a portrait shows.</summary>
    public string Name { get; }
    /// <summary>What the sprite is: a plain fill, a named icon or a portrait of an object.</summary>
    public SpriteKind Kind { get; }
    /// <summary>Fill colour of a solid sprite; the tint of an icon; the backdrop of a portrait.</summary>
    public Rgba Color { get; }
    /// <summary>The template a portrait shows (its prototype is drawn); null otherwise.</summary>
    public Template? Template { get; }
    /// <summary>The scene object a portrait shows, when it is not a template; null otherwise.</summary>
    public SceneObject? Target { get; }
    /// <summary>Width over height of the picture; images that preserve aspect fit this ratio into their rectangle.</summary>
    public float Aspect { get; }

    /// <summary>A plain rectangle of <paramref name="color"/>, <paramref name="aspect"/> times as wide as high.</summary>
    public static Sprite Solid(string name, Rgba color, float aspect = 1f) => new(name, SpriteKind.Solid, color, null, null, aspect);
    /// <summary>The named icon the renderer draws, tinted with <paramref name="tint"/>.</summary>
    public static Sprite Icon(string iconName, Rgba tint, float aspect = 1f) => new(iconName, SpriteKind.Icon, tint, null, null, aspect);
    /// <summary>A picture of a copy of <paramref name="template"/> on <paramref name="backdrop"/>, rendered once by the desktop.</summary>
    public static Sprite PortraitOf(Template template, Rgba backdrop, float aspect = 1f) => new(template.Name, SpriteKind.Portrait, backdrop, template, null, aspect);
    /// <summary>A picture of <paramref name="target"/> as it looks when drawn, on <paramref name="backdrop"/>.</summary>
    public static Sprite PortraitOf(SceneObject target, Rgba backdrop, float aspect = 1f) => new(target.Name, SpriteKind.Portrait, backdrop, null, target, aspect);

    /// <inheritdoc/>
    public override string ToString() => $"{Kind} {Name}";
}
