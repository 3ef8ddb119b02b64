-- The title screen: the game's name, the current language, and two buttons that restart the
-- game and repair its resources. Built from a template in a bundle.
local login = {}
local lang_mgr = require "logic.lang_mgr"
local sound = require "logic.sound"

local PANEL = "UI/Panels/Title/TitlePanel.prefab"
local MENU_BUTTON = "UI/Panels/Title/MenuButton.prefab"

local function text(panel, path, value)
    local node = panel:Find(path)
    if node == nil then
        Util.LogError("title screen: no node " .. path)
        return
    end
    node:GetComponent("Text").Value = value
end

local function button(panel, path, onClick)
    local node = panel:Find(path)
    if node == nil then
        Util.LogError("title screen: no button " .. path)
        return
    end
    node:GetComponent("Button").OnClick:AddListener(onClick)
end

-- Opens one screen of logic.screens and hides the title panel until the screen closes; a module
-- that does not load, or that returns no table with show(close), logs what is wrong and the title
-- screen stays.
function login.open_screen(entry, panel)
    local ok, screen = pcall(require, entry.module)
    if not ok then
        Util.LogError("title screen: " .. entry.module .. ": " .. tostring(screen))
        return
    end
    if type(screen) ~= "table" then
        Util.LogError(("title screen: %s returned %s, not its table: does the file end with a return of the module's table?")
            :format(entry.module, tostring(screen)))
        return
    end
    if type(screen.show) ~= "function" then
        Util.LogError("title screen: " .. entry.module .. " has no function show(close)")
        return
    end
    Util.Log("title screen: open " .. entry.label)
    -- Hidden once show has returned: a show that fails leaves the title screen up (its error is
    -- logged as the click's), and one that closes at once does not leave it hidden.
    local closed = false
    screen.show(function()
        closed = true
        panel:SetActive(true)
    end)
    if not closed then panel:SetActive(false) end
    -- Every button the screen made clicks.
    local layers = LuaHelper.GetLayerManager()
    if layers ~= nil and layers.UIWindow ~= nil then sound.attach(layers.UIWindow.Node) end
end

-- One button a screen of logic.screens; a screen that fails to load logs its error and the
-- title screen stays usable.
local function fill_menu(panel)
    local menu = panel:Find("Menu")
    local template = LuaHelper.GetAssetManager():LoadAsset(MENU_BUTTON)
    if menu == nil or template == nil then
        Util.LogError("title screen: no menu or no " .. MENU_BUTTON)
        return
    end
    for _, entry in ipairs(require "logic.screens") do
        local item = template:Instantiate(menu)
        item.Name = entry.label
        item:Find("Label"):GetComponent("Text").Value = lang_mgr.tr(entry.label)
        item:GetComponent("Button").OnClick:AddListener(function() login.open_screen(entry, panel) end)
    end
end

---@param items table[] the item table of database.item
function login.show(items)
    print("login: " .. #items .. " item(s) known")
    local layers = LuaHelper.GetLayerManager()
    if layers == nil or layers.UIWindow == nil then
        Util.LogWarning("title screen: there are no UI layers to show it on")
        return
    end
    local template = LuaHelper.GetAssetManager():LoadAsset(PANEL)
    if template == nil then
        Util.LogError("title screen: the template " .. PANEL .. " could not be loaded")
        return
    end
    local panel = template:Instantiate(layers.UIWindow.Node)
    text(panel, "Card/Language", lang_mgr.text("title", 5))
    text(panel, "Card/Items", string.format(lang_mgr.text("title", 6), #items))
    local game = LuaHelper.GetGameManager()
    button(panel, "Card/Restart", function()
        Util.Log("title screen: restart")
        game:ExitGame()
    end)
    button(panel, "Card/Repair", function()
        Util.Log("title screen: repair")
        game:RepairGame()
    end)
    fill_menu(panel)
    -- An unattended client opens the screen whose label AUTOSCREEN names.
    local auto = panel:Find("Menu/" .. Config.Get("AUTOSCREEN"))
    if Config.Get("AUTOSCREEN") ~= "" and auto ~= nil then auto:GetComponent("Button").OnClick:Invoke() end
    require("logic.net.status").attach(panel)
    sound.attach(panel)
    Util.Log("title screen shown")
    login.panel = panel
end

return login
