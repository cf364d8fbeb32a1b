namespace Stackway.Shop;

public partial class ShopView
{
    /// <summary>Every box's worn and owned flags from the registry.</summary>
    public void SetupGrids()
    {
        foreach (var g in grids)
            foreach (var box in g.boxes)
            {
                box.selected = box.id == Core.GameData.data.skinID;
                box.locked = !skins.Contains(box.id);
            }
    }

    public void SetupGrid() => SetupGrids();
}
