using Game.Balancing;
using Game.Editors;
using Game.Tests.Economy;

namespace Game.Tests.ToolTests;

/// <summary>The economy's fixture with the tools' statics started over, and the tools' throwaway state on demand.</summary>
public abstract class ToolsTestBase : EconomyTestBase
{
    protected ToolsTestBase() => ResetTools();

    static void ResetTools()
    {
        BaseGachaStructure.ResetForTests();
        ToolPlayerState.ResetForTests();
        DebugMenu_Gameplay.ResetForTests();
        LevelUpEditor.ResetForTests();
    }

    protected string toolsFolder => Path.Combine(folder, "tools");

    /// <summary>The throwaway player state in the fixture's folder, the managers on it and the balancing data loaded.</summary>
    protected EditorData StartTools()
    {
        Assert.True(ToolPlayerState.Begin(toolsFolder));
        TutorialManager.Initialize();
        QuestManager.Initialize();
        var data = BaseGachaStructure.Load();
        Assert.NotNull(data);
        BaseGachaStructure.Initialize(data!);
        return data!;
    }

    /// <summary>A small data set: four rarities, a soft and a hard currency, one list of products per given rarities.</summary>
    protected static EditorData SmallData(params int[] _rarityOfProduct)
    {
        var data = new EditorData();
        BaseGachaStructure.editorData = data;
        foreach (var (name, i) in new[] { "Comun", "Raro", "Epico", "Legendario" }.Select((n, i) => (n, i)))
            data.AddRarity(new Rarity(name, i));
        data.AddCurrency(new Currency("Monedas", CurrencyType.Soft, 0.01f, 0));
        data.AddCurrency(new Currency("Gemas", CurrencyType.Hard, 0.1f, 1));
        data.AddProductList(new ProductListTool("Personajes", 0, true, Array.Empty<ProductTool>()));
        foreach (int r in _rarityOfProduct)
            data.AddProductToList(new ProductTool("P" + data.allProductLists[0].products.Length, data.allRarities[r]), 0);
        return data;
    }

    public override void Dispose()
    {
        ResetTools();
        base.Dispose();
    }
}
