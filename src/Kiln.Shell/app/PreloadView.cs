using Kiln.Engine.UI;
using Kiln.Shell.UI;

namespace Kiln.Shell.App;

/// <summary>
/// The loading screen: a stage text and a progress bar. The data (a <see cref="PreloadViewData"/>) is
/// committed when set: with a progress of 0 or more the text is the label, "... " and the whole
/// percentage, and the bar is filled to the progress; with a negative progress only the label shows
/// and the bar is empty.
/// </summary>
public class PreloadView : BaseView
{
    public Text? mText;
    public Image? mProgress;

    protected override void Start()
    {
        mText = FindChild<Text>("Progress/Text");
        mProgress = FindChild<Image>("Progress/Slider");
        base.Start();
    }

    protected override void CommitData()
    {
        if (mData is not PreloadViewData data) return;
        if (data.progress >= 0)
        {
            if (mText is not null) mText.Value = data.label + "... " + data.progress.ToString("P0", AppConst.CultureInfo);
            if (mProgress is not null) mProgress.FillAmount = data.progress;
        }
        else
        {
            if (mText is not null) mText.Value = data.label;
            if (mProgress is not null) mProgress.FillAmount = 0;
        }
    }
}
