using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A label showing the best star count of any race ("BestStars").</summary>
public sealed class BestScoreLoad : Behaviour
{
    public UiLabel? bestScoreText;
    public string prefix = "";

    protected override void Start()
    {
        if (bestScoreText != null) bestScoreText.Text = prefix + SavedKeys.BestStars.Get().ToString(CultureInfo.InvariantCulture);
    }
}
