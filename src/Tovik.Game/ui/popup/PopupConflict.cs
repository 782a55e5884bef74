using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A choice between the coin balance kept on the device and the one on the server.</summary>
public class PopupConflict : PopupBase
{
    /// <summary>Keeps the device's balance.</summary>
    public Button? ButtonLocal;

    /// <summary>Keeps the server's balance.</summary>
    public Button? ButtonServer;

    /// <summary>The device's balance.</summary>
    public Text? CoinTextLocal;

    /// <summary>The server's balance.</summary>
    public Text? CoinTextServer;

    /// <summary>Clears both amounts and removes the run-time listeners of both buttons.</summary>
    public PopupConflict SetDefault()
    {
        SetCoinText(string.Empty, string.Empty);
        ButtonLocal?.OnClick.RemoveAllListeners();
        ButtonServer?.OnClick.RemoveAllListeners();
        return this;
    }

    /// <summary>The two balances, shown as they stand.</summary>
    public PopupConflict SetCoinText(string coinLocal, string coinServer)
    {
        PopupText.SetPlain(CoinTextLocal, coinLocal);
        PopupText.SetPlain(CoinTextServer, coinServer);
        return this;
    }

    /// <summary>Adds each action that is set to its button.</summary>
    public PopupConflict SetButtonListener(Action? localAction, Action? serverAction)
    {
        PopupText.AddListener(ButtonLocal, localAction);
        PopupText.AddListener(ButtonServer, serverAction);
        return this;
    }

    /// <summary>Opens the popup.</summary>
    public void Show() => ActivatePopup();

    /// <summary>Closes the popup.</summary>
    public void Close() => DeactivatePopup();
}
