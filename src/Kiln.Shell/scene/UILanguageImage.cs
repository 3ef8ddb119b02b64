using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>Gives the node's image the sprite of the current language when it first becomes active:
/// "Sprites/<see cref="module_"/>/<see cref="sprite"/>_CODE.png", else the "_en.png" one, at its native size.</summary>
public class UILanguageImage : Component
{
    public string module_ = "";
    public string sprite = "";

    protected override void Start()
    {
        var image = Node.GetComponent<Image>();
        if (image is null || string.IsNullOrEmpty(module_) || string.IsNullOrEmpty(sprite)) return;
        var assets = AppFacade.Instance.GetManager<AssetManager>();
        if (assets is null) return;
        var code = AppFacade.Instance.GetManager<LangManager>()?.Current() ?? LangManager.ENG;
        var found = assets.LoadSprite($"Sprites/{module_}/{sprite}_{code}.png") ?? assets.LoadSprite($"Sprites/{module_}/{sprite}_en.png");
        image.Sprite = found;
        image.SetNativeSize();
    }
}
