namespace Tarvel.Engine.UI;

/// <summary>The sprites of a control's states when it swaps sprites.</summary>
[Serializable]
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}
