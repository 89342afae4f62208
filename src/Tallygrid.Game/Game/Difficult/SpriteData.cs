using Tallygrid.Engine.UI;

namespace Tallygrid.Game.Difficult;

/// <summary>One entry of an image catalogue: a name and an image. A new entry has no name and no image.</summary>
[Serializable]
public sealed class SpriteData
{
    public string name = "";
    public Sprite? image;

    public SpriteData()
    {
    }

    public SpriteData(string name, Sprite? image)
    {
        this.name = name;
        this.image = image;
    }

    /// <summary>A separate entry with the same name and image.</summary>
    public SpriteData Copy() => new(name, image);

    public override string ToString() => name;
}
