namespace Kiln.Shell.App;

/// <summary>What the loading screen shows: a stage text and a progress (negative: no progress shown).</summary>
public class PreloadViewData
{
    public string label = "";
    public float progress;
}
