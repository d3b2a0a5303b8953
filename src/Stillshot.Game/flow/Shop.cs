using System.Globalization;

namespace Stillshot.Game;

/// <summary>
/// The one way heroes and maps are owned and bought: what is owned, what a locked entry's button says, the purchase
/// with the controller's points, and the points reports of both selectors.
/// </summary>
internal sealed class Shop
{
    const string SelectCaption = "SELECT";
    const string PointsSuffix = " PTS";
    const string BuyPrefix = "BUY  ";
    readonly GameSetUp owner;

    public Shop(GameSetUp owner) => this.owner = owner;

    /// <summary>A default entry is everyone's; any other is owned once bought.</summary>
    public static bool Owns(List<string> bought, string id, bool isDefault) => isDefault || bought.Contains(id);

    /// <summary>Spends <paramref name="cost"/> points on <paramref name="id"/> and saves; with too few points shows <paramref name="notEnough"/> and spends nothing.</summary>
    public bool TryBuy(List<string> bought, string id, int cost, FlashMessage? notEnough)
    {
        if (owner.Point < cost)
        {
            notEnough?.Show();
            return false;
        }
        owner.Point -= cost;
        bought.Remove(id);
        bought.Add(id);
        owner.SaveSettings();
        ReportPoints();
        return true;
    }

    /// <summary>The select button's caption: a locked entry's reads as a purchase.</summary>
    public static string ButtonCaption(bool owned, int cost) => owned ? SelectCaption : BuyPrefix + Num(cost) + PointsSuffix;

    public static string CostLine(int cost) => "\nCOST : " + Num(cost) + PointsSuffix;

    public void ReportPoints()
    {
        var view = owner.View;
        string report = "Current PTS : " + Num(owner.Point);
        view.PointsReport.Text = report;
        view.PointsReportMap.Text = report;
        view.Total.Text = GameSetUp.Format000(owner.Point);
    }

    public static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Num(float value) => value.ToString(CultureInfo.InvariantCulture);
    public static int Wrap(int index, int count) => index >= count ? 0 : index < 0 ? count - 1 : index;
}
