/*
 * Collects the strings by which code refers to content: readable asset keys, a label, scene names,
 * and guids for windows and widgets. Nothing here loads or checks them, so a value that no longer
 * matches the content still compiles and shows up only when it is used. Most are constants, which
 * the compiler copies into the code that uses them; after a change, every assembly that refers to
 * them has to be rebuilt.
 */
namespace Code;

/// <summary>Asset keys and labels, window and widget guids and scene names that tie the code to the content.</summary>
public static class Addresses
{
    /// <summary>
    /// The constant's name can be changed freely in code, but its text has to change together with
    /// the content.
    /// </summary>
    public const string PlayerCharacterKey = "player_character_prefab";
    public const string CameraPrefab = "camera_prefab";

    public static class Labels
    {
        /// <summary>
        /// This is the label text, distinct from the nested class Addresses.UI, which holds guids.
        /// </summary>
        public const string UI = "ui";
    }

    /// <summary>
    /// Prefabs named by readable keys, in contrast to the guids in UI. Some names end in Key and
    /// some do not, but all hold the same kind of string.
    /// </summary>
    public static class Prefabs
    {
        public const string LootDropPrefabKey = "loot_drop_prefab";
        public const string ResourceTransferPrefabKey = "resource_transfer_prefab";
        public const string ResourceBoxPrefabKey = "resource_box_prefab";
        public const string LootPileItemPrefabKey = "loot_pile_item_prefab";
        public const string InventoryFullViewPrefabKey = "inventory_full__prefab";
        public const string EnvironmentSnowPrefab = "environment_snow_prefab";
    }

    public static class SceneNames
    {
        public const string GameplayScene = "gameplay_scene";

        /// <summary>
        /// A property rather than a constant, so it is read at run time and cannot be used where a
        /// compile-time constant is required, such as a case label or an attribute argument. The
        /// capital letter matters in an ordinary string comparison.
        /// </summary>
        public static string Boot => "Boot";
    }

    /// <summary>
    /// Windows and widgets are all plain strings told apart only by the names of their constants,
    /// so the compiler cannot catch a widget guid passed where a window is expected. The guids are
    /// in lower case with hyphens, the form Guid.ToString() gives by default; keep to it, because
    /// string equality is case-sensitive.
    /// </summary>
    public static class UI
    {
        public const string DebugWindowPrefab = "2d006659-07c8-4c88-a195-d990d5db3369";
        public const string CreateDebugBookmarkWindow = "26e4b0a0-c371-404f-8b6b-7cf4db0bc99f";
        public const string HudWindow = "5f793f04-ea4f-4a1f-a380-7b27289711ea";
        public const string JoystickWindow = "2a4b6c8e-1f3d-4e5a-9b7c-8d9e0f1a2b3c";
        public const string WorldOverlayWindow = "ffb30672-1a48-4c1a-a8f6-fbeaa607f3cf";
        public const string QuestWindow = "0f01bb1f-233b-4991-9b7d-d085e71a26d4";
        public const string FadeWindow = "f8cb932a-43f6-4d7c-a179-1a5deb54f709";
        public const string LoadingWindow = "ba55290e-f182-4355-a74e-43e716dadad8";
        public const string DefeatWindow = "ebed64f4-3d34-447b-b986-40d11c3e73c2";
        public const string SettingsWindow = "c92d1af7-6367-4cd8-bf57-6f2cadfe7cc2";
        public const string ErrorWindow = "c600db1d-870e-4976-ade5-812c93188d53";
        public const string ScreenEffectWindow = "e6b5af6d-21ce-4420-81b3-af17d4aab968";
        public const string RateUsWindow = "3f2b2118-f67f-454f-88fd-521bb1d0eb08";
        public const string MovedProgressWindow = "696da4e5-7a80-440e-8b2a-a655f7bacf34";
        public const string DebugCategoryButton = "48b7770c-9cb8-49b1-afa9-75b5a745bda2";
        public const string GeneralDebugCategoryWidget = "7e723e8b-f28b-4a83-9594-e05b58f4d637";
        public const string BookmarksDebugCategoryWidget = "d71afce0-1ffb-49f2-81de-efa83512e6e9";
        public const string ItemsDebugCategoryWidget = "b582f999-527a-4fde-b956-0790ce82636c";
        public const string DebugButton = "034ebaf6-65e3-4c0c-81c1-54f306eb7a16";
        public const string DebugToggle = "b8e8ba14-a93b-4fe1-8cda-e402cafc553c";
        public const string DebugSlider = "ccf193af-9777-451d-a789-ae3454e4edf4";
        public const string DebugBookmark = "f540c14e-5c09-4801-b2dd-e20bf98cc622";
        public const string DebugButtonItem = "d19ba6d2-4875-439c-920d-2681727d40c2";
        public const string DamageNumbersWidget = "50ff712d-e3b0-46b5-b60d-3d4a11fca5d2";
        public const string LootNumbersWidget = "2dd38a76-7ddc-4543-be99-032cfa6df2eb";
        public const string InventoryItemWidgetSmall = "733d79b1-99be-4031-b244-3bcb9b16e9b5";
        public const string RequiredResourceItemWidget = "89cbbe75-2f72-49ab-9634-b5816f855098";
        public const string RequiredItemWidget = "8f7d5c8d-0b15-430e-a56a-b56215de93db";
        public const string QuestWidget = "26110e8c-f8dc-47ed-9ac1-ed5146463b89";
        public const string QuestItemsRequirementWidget = "b72fdac8-9120-411f-9f5b-5324712ba0d7";
        public const string QuestTimerWidget = "34a6438f-50fb-4760-9e8c-c339450b9fb4";
        public const string StructureProgressTimerWidget = "3f3d7f61-67f8-4714-9ed9-d0063d5db671";
    }
}
