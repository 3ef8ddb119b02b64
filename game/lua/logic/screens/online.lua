-- Online: log in with a name, chat with everyone connected, reconnect after a disconnect.
local client = require "logic.net.client"
local lang_mgr = require "logic.lang_mgr"
local tr = lang_mgr.tr

local online = {}

local MAX_LINES = 14

function online.show(close)
    local layers = LuaHelper.GetLayerManager()
    local template = LuaHelper.GetAssetManager():LoadAsset("UI/Panels/Net/NetPanel.prefab")
    if template == nil then
        Util.LogError("online: the template UI/Panels/Net/NetPanel.prefab could not be loaded")
        close()
        return
    end
    local panel = template:Instantiate(layers.UIWindow.Node)
    lang_mgr.localise(panel)
    local function find(path, kind) return panel:Find("Card/" .. path):GetComponent(kind) end
    local status, server, welcome = find("Status", "Text"), find("Server", "Text"), find("Welcome", "Text")
    local lines, name, say = find("ChatBox/Lines", "Text"), find("Name", "InputField"), find("Say", "InputField")
    local log = {}

    local function add_line(text)
        log[#log + 1] = text
        if #log > MAX_LINES then table.remove(log, 1) end
        lines.Value = table.concat(log, "\n")
    end

    local function refresh()
        status.Value = client.describe(tr)
        local host, port = client.address()
        server.Value = host and tr("Server %s:%s", host, port) or tr("No game server configured")
    end

    local listener = client.listen(function(event, data)
        if isnull(panel) then return end
        if event == "state" then
            refresh()
            if client.state ~= "online" and client.state ~= "connected" and client.state ~= "connecting" then
                add_line("-- " .. client.describe(tr))
            end
        elseif event == "welcome" then
            local others = 0
            for _ in pairs(client.players) do others = others + 1 end
            welcome.Value = tr("Welcome, %s! Session %s, %d other player(s) online. ", data.name, data.session_id, others) .. (data.motd or "")
        elseif event == "chat" then
            add_line(data.name .. ": " .. data.text)
        elseif event == "joined" then
            add_line(tr("-- %s joined", data.name))
        elseif event == "left" then
            add_line(tr("-- %s left", data.name))
        elseif event == "error" then
            add_line("!! " .. tostring(data))
        end
    end)

    local function submit_name()
        local text = name.Text:gsub("^%s+", ""):gsub("%s+$", "")
        if text == "" then
            add_line(tr("!! type a name first"))
            return
        end
        client.login(text)
    end

    local function submit_chat()
        local text = say.Text
        if text:match("^%s*$") then return end
        client.chat(text)
        say.Text = ""
    end

    find("Login", "Button").OnClick:AddListener(submit_name)
    name.OnSubmit:AddListener(submit_name)
    find("Send", "Button").OnClick:AddListener(submit_chat)
    say.OnSubmit:AddListener(submit_chat)
    find("Reconnect", "Button").OnClick:AddListener(function()
        add_line(tr("-- reconnecting"))
        client.connect()
    end)
    find("Back", "Button").OnClick:AddListener(function()
        client.unlisten(listener)
        EngineObject.Destroy(panel)
        close()
    end)

    refresh()
    if client.state == "idle" then client.connect() end
    Util.Log("online: screen shown (" .. client.describe() .. ")")
end

return online
