using System.Globalization;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Look;

namespace Quillfern.Progress;

/// <summary>A coin counter: shows the balance and refreshes it whenever a run ends, a texture is bought or a daily gift is claimed.</summary>
public sealed class CoinText : Component
{
    public UiText? CoinTextUI { get; set; }

    protected override void Start()
    {
        CoinTextUI = GetComponent<UiText>();
        UpdateCoinText();
    }

    protected override void OnEnable()
    {
        GameManager.onGameEnded += UpdateCoinText;
        StoreManager.onTransactionOccured += UpdateCoinText;
        DailyReward.onRewardClaimed += UpdateCoinText;
        // A counter shown (again) after the balance changed behind it must not show an old number.
        CoinTextUI ??= GetComponent<UiText>();
        UpdateCoinText();
    }

    protected override void OnDisable()
    {
        GameManager.onGameEnded -= UpdateCoinText;
        StoreManager.onTransactionOccured -= UpdateCoinText;
        DailyReward.onRewardClaimed -= UpdateCoinText;
    }

    public void UpdateCoinText()
    {
        if (CoinTextUI != null) CoinTextUI.Text = Keeper.GetCoins().ToString(CultureInfo.InvariantCulture);
    }
}
