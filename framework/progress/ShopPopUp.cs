/*
 * Adds a shop reference and a fixed name to PopUp, whose SetActive it keeps.
 */
using Kestrel.UI.PopUpSystem;

namespace Kestrel.ShopSystem;

/// <summary>The shop pop-up, named "Shop".</summary>
public class ShopPopUp : PopUp
{
    public Shop? shop;

    public override string PopUpName => "Shop";

    public override void SetActive(bool value) => base.SetActive(value);
}
