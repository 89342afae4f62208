using Tallygrid.Game.Difficult;

namespace Tallygrid.Content;

/// <summary>The difficulty modes: board side grows by one per mode, three mistakes each, five wins unlock the next.</summary>
public static class GameCatalogue
{
    public const int WinsToUnlock = 5;

    public static DifficultDataContainerSO Create()
    {
        var catalogue = new DifficultDataContainerSO { Name = "DifficultDataContainer" };
        catalogue._container.Add(new DifficultData { name = "Casual", totalMistake = 3, size = 4 });
        catalogue._container.Add(new DifficultData { name = "Easy", totalMistake = 3, size = 5 });
        catalogue._container.Add(new DifficultData { name = "Normal", totalMistake = 3, size = 6 });
        catalogue._container.Add(new DifficultData { name = "Hard", totalMistake = 3, size = 7 });
        catalogue._container.Add(new DifficultData { name = "Expert", totalMistake = 3, size = 8 });
        return catalogue;
    }
}
