using Kiln.Engine.Assets;

namespace Kiln.Engine.UI;

/// <summary>The sprites a sprite-swap control shows in its states; a missing one shows the image's own sprite.</summary>
public record struct SpriteState(Sprite? HighlightedSprite, Sprite? PressedSprite, Sprite? SelectedSprite, Sprite? DisabledSprite);
