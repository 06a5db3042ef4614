/*
 * Exercises DebugItemWidget alone and inside DebugItemSelectionWidget without starting the game.
 * Helpers build an item config, a cell with its two labels, and a proxy inventory whose answers
 * are looked up by method name. The tests set an amount, run Setup and compare label texts; the
 * panel test then changes the amount and notifies the panel.
 */
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Configs;
using Code.UI.Debug;
using Marrowby.Game.Tests.Quests;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace Marrowby.Game.Tests.Debug;

/// <summary>The items tab's grid cell and its selection panel, over a stand-in inventory.</summary>
public sealed class DebugItemCellTests
{
    private static ItemConfig Config(ItemTypeId type, string displayName)
    {
        var config = ItemConfig.Create(type, true);
        // The display name is a non-public instance field, so it is written by reflection;
        // renaming the field makes GetField return null and these tests fail here.
        typeof(ItemConfig).GetField("displayName", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(config, displayName);
        return config;
    }

    /// <summary>
    /// Both labels are attached before the cell is returned, because Setup writes its name and
    /// amount into them.
    /// </summary>
    private static DebugItemWidget Cell(IInventoryQuery inventory)
    {
        var cell = new SceneObject("cell").AddComponent<DebugItemWidget>();
        cell.nameText = new SceneObject("name").AddComponent<Text>();
        cell.amountText = new SceneObject("amount").AddComponent<Text>();
        cell.Construct(inventory);
        return cell;
    }

    private static IInventoryQuery Holding(int amount)
    {
        var inventory = System.Reflection.DispatchProxy.Create<IInventoryQuery, Answers>();
        ((Answers)(object)inventory).Results[nameof(IInventoryQuery.GetPlayerItemAmount)] = amount;
        // DispatchProxy creates an object that both implements the interface and derives from
        // Answers, which is why it can be cast to fill in its results.
        return inventory;
    }

    /// <summary>
    /// The empty row shows that a blank display name stays blank instead of falling back to the
    /// item type, Wood.
    /// </summary>
    [Theory]
    [InlineData("Logs", "Logs")]
    [InlineData("", "")]
    public void ACellShowsTheItemsDisplayNameAsItIs(string displayName, string shown)
    {
        var cell = Cell(Holding(3));
        cell.Setup(Config(ItemTypeId.Wood, displayName), null);
        Assert.Equal(shown, cell.nameText!.text);
        Assert.Equal("3", cell.amountText!.text);
    }

    /// <summary>The selection panel's own label follows the amount; the cell placed inside it shows what its setup read.</summary>
    [Fact]
    public void ThePanelsLabelFollowsTheAmountAndItsCellKeepsWhatItsSetupShowed()
    {
        var answers = System.Reflection.DispatchProxy.Create<IInventoryQuery, Answers>();
        // Keeping the result table lets the test change the inventory's answer after the widgets
        // were built.
        var results = ((Answers)(object)answers).Results;
        results[nameof(IInventoryQuery.GetPlayerItemAmount)] = 30;
        var panel = new SceneObject("panel").AddComponent<DebugItemSelectionWidget>();
        panel.currentAmountText = new SceneObject("current").AddComponent<Text>();
        panel.debugItemWidget = Cell(answers);
        panel.Construct(answers);
        panel.Setup(Config(ItemTypeId.Wood, "Wood"));
        Assert.Equal("30", panel.currentAmountText.text);

        // The stored answer changes before the notification, so inventory and event agree on 0.
        // The panel's label moves from 30 to 0, while the inner cell, which is not set up again,
        // stays at 30.
        results[nameof(IInventoryQuery.GetPlayerItemAmount)] = 0;
        panel.HandleItemAmountChanged(ItemTypeId.Wood, 0);

        Assert.Equal("0", panel.currentAmountText.text);
        Assert.Equal("30", panel.debugItemWidget.amountText!.text);
    }
}
