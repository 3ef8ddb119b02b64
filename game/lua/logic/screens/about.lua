-- About: the credits text of the content, on a panel with a Back button.
local about = {}

function about.show(close)
    local layers = LuaHelper.GetLayerManager()
    local template = LuaHelper.GetAssetManager():LoadAsset("UI/Panels/Title/MenuButton.prefab")
    local credits = LuaHelper.GetAssetManager():LoadText("Text/credits.txt")
    local back = template:Instantiate(layers.UIWindow.Node)
    back.Name = "AboutBack"
    local label = back:Find("Label"):GetComponent("Text")
    label.Value = "Back"
    Util.Log("about: " .. (credits and #credits.Bytes .. " bytes of credits" or "no credits"))
    back:GetComponent("Button").OnClick:AddListener(function()
        EngineObject.Destroy(back)
        close()
    end)
end

return about
