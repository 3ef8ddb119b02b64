using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>Gives the node's raw image the texture of the current language when it first becomes active:
/// "Textures/<see cref="folder"/>/<see cref="name"/>_CODE.png", else the "_en.png" one, at its native size.</summary>
public class UILanguageTexture : Component
{
    public string folder = "";
    public string name = "";

    protected override void Start()
    {
        var raw = Node.GetComponent<RawImage>();
        if (raw is null || string.IsNullOrEmpty(folder) || string.IsNullOrEmpty(name)) return;
        var assets = AppFacade.Instance.GetManager<AssetManager>();
        if (assets is null) return;
        var code = AppFacade.Instance.GetManager<LangManager>()?.Current() ?? LangManager.ENG;
        var found = assets.LoadTexture($"Textures/{folder}/{name}_{code}.png") ?? assets.LoadTexture($"Textures/{folder}/{name}_en.png");
        raw.Texture = found;
        raw.SetNativeSize();
    }
}
