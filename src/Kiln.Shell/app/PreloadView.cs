using Kiln.Engine.Core;

namespace Kiln.Shell.App;

/// <summary>The loading screen's view. (Its drawing comes with the UI toolkit.)</summary>
public class PreloadView : Component
{
    public PreloadViewData? Data { get; set; }
}
