namespace Game;

/// <summary>Texts that several activities show in the dialog box.</summary>
public static class DialogTexts
{
    public const string COOKING_NEEDS_FOOD_ITEM = "Hmm... Maybe I can cook something here?";
}
