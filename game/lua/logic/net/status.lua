-- The connection state line on the title screen.
local client = require "logic.net.client"
local lang_mgr = require "logic.lang_mgr"

local status = {}

local COLORS = {
    online = { r = 0.62, g = 0.9, b = 0.69, a = 1 },
    connected = { r = 0.9, g = 0.87, b = 0.62, a = 1 },
    connecting = { r = 0.79, g = 0.8, b = 0.95, a = 1 },
}
local TROUBLE = { r = 0.95, g = 0.62, b = 0.62, a = 1 }

function status.attach(panel)
    local template = LuaHelper.GetAssetManager():LoadAsset("UI/Panels/Net/NetStatus.prefab")
    if template == nil then
        Util.LogError("net status: the template UI/Panels/Net/NetStatus.prefab could not be loaded")
        return
    end
    local label = template:Instantiate(panel):GetComponent("Text")
    local function refresh()
        if isnull(label) then return end
        label.Value = client.describe(lang_mgr.tr)
        label.Color = COLORS[client.state] or TROUBLE
    end
    client.listen(function(event)
        if event == "state" then refresh() end
    end)
    refresh()
    if client.state == "idle" then client.connect() end
end

return status
