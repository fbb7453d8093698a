/*
 * Tests a template address for blankness before asking the content index, so the index only sees
 * real text; null means no problem.
 */
namespace App.Items.MasterData;

internal static class ItemTemplateCheck
{
    public static string? FindProblem(IItemContentIndex content, string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return "itemTemplate is empty";
        }

        return content.HasFile(address) ? null : $"itemTemplate \"{address}\" names no prefab in the content";
    }
}
