-- Channel & web: logs in through the channel SDK adapter (its login page opens in the web view),
-- reports the role on entering the map, buys in the channel's sandbox store, copies the device id
-- to the clipboard and opens a notice page whose button calls back into Lua, which answers with
-- CallJS. Escape opens the channel's exit dialog. Its settings come from an LPeg-parsed text.
require "logic.sdk_mgr"
local settings = require "logic.settings"
local cjson = require "cjson"
local lang_mgr = require "logic.lang_mgr"
local tr = lang_mgr.tr

local platform = {}

local PANEL = "UI/Panels/Platform/PlatformPanel.prefab"
local BUTTON = "UI/Panels/Title/MenuButton.prefab"

local function url_escape(s)
    local ok, url = pcall(require, "socket.url")
    if ok then return url.escape(s) end
    return (s:gsub("[^%w]", function(c) return string.format("%%%02X", c:byte()) end))
end

function platform.show(close)
    local assets = LuaHelper.GetAssetManager()
    local layers = LuaHelper.GetLayerManager()
    local conf = settings.load("Text/platform.settings")
    local panel = assets:LoadAsset(PANEL):Instantiate(layers.UIWindow.Node)
    local button_template = assets:LoadAsset(BUTTON)
    lang_mgr.localise(panel)
    local user = panel:Find("User"):GetComponent("Text")
    local status = panel:Find("Status"):GetComponent("Text")
    panel:Find("Title"):GetComponent("Text").Value = tr(conf.title or "Channel & web")
    local sdk = SDKAdapter.GetInstance()
    local notice

    -- The status line in the player's language; the log keeps it in English.
    local function say(text, ...)
        status.Value = tr(text, ...)
        Util.Log("platform screen: " .. (select("#", ...) > 0 and text:format(...) or text))
    end

    local function show_user()
        user.Value = sdk_mgr.user_id and tr("User %s", sdk_mgr.user_id) or tr("Not logged in")
    end

    local stop_listening = sdk_mgr.listen(function(kind, payload)
        show_user()
        if kind == "LOGIN_SUCCEED" or kind == "SWITCH_ACCOUNT" then
            say(kind == "LOGIN_SUCCEED" and "Logged in; token %s..." or "Switched account; token %s...", sdk_mgr.token:sub(1, 16))
        elseif kind == "PAY_SUCCEED" then
            local order, receipt = payload:match("^([^,]*),(.*)$")
            local verdict = sdk:Verify(receipt) and "verified" or "REFUSED"
            status.Value = tr("Paid order %s; receipt %s", order, tr(verdict))
            Util.Log("platform screen: Paid order " .. order .. "; receipt " .. verdict)
        else
            say(kind .. (payload ~= "" and (" " .. payload) or ""))
        end
    end)

    local function add(label, action)
        local item = button_template:Instantiate(panel:Find("Buttons"))
        item.Name = label
        item:Find("Label"):GetComponent("Text").Value = tr(label)
        item:GetComponent("Button").OnClick:AddListener(action)
    end

    local function open_notice()
        if notice ~= nil then notice:Close() end
        local node = Node("NoticeWebView")
        node.Transform:SetParent(panel.Transform)
        notice = node:AddComponent(LuaHelper.GetType("UIWebView"))
        notice.top = conf.notice_top or 160
        notice.bottom = conf.notice_top or 160
        notice.left = conf.notice_side or 40
        notice.right = conf.notice_side or 40
        notice:RegistJS("notice_ready", function() say("The notice page is open") end)
        notice:RegistJS("notice_claim", function(what)
            local who = sdk_mgr.user_id and ("user " .. sdk_mgr.user_id) or "a guest"
            status.Value = tr("Claimed %s for %s", tostring(what), sdk_mgr.user_id and tr("User %s", sdk_mgr.user_id) or tr(who))
            Util.Log("platform screen: Claimed " .. tostring(what) .. " for " .. who)
            notice:CallJS("setStatus", "Sent " .. tostring(what) .. " to " .. who .. " at " .. os.date("!%H:%M:%S") .. " UTC")
        end)
        notice:RegistJS("notice_close", function() notice:Close() end)
        local html = assets:LoadText("Text/notice.html")
        notice:Show()
        notice:Load("data:text/html;charset=utf-8," .. url_escape(html.Text))
    end

    add("Log in", function() sdk:Login(0) end)
    add("Log out", function() sdk:Logout() end)
    add("Enter the map", function()
        local role = {
            balance = "120", role_id = "r-" .. (sdk_mgr.user_id or "guest"), role_level = "7", role_name = "Wanderer",
            server_id = "1", server_name = "Kiln One", role_vip = "0", create_time = tostring(os.time()), power = "1500",
        }
        -- Into the map screen when the game has one; the role report follows the entry.
        local ok, map = pcall(require, "logic.screens.map")
        if ok and type(map) == "table" and map.show then
            panel:SetActive(false)
            map.show(function() panel:SetActive(true) end)
        end
        sdk:Upload(cjson.encode(role), 1)
        say("Entered the map: role report sent to the channel")
    end)
    add("Notice", open_notice)
    add("Copy device id", function()
        local text = (conf.copy_prefix or "") .. sdk:GetDeviceID()
        sdk:CopyText(text)
        say("Copied to the clipboard: %s", text)
    end)
    if conf.show_pay ~= false then
        add("Buy gems (sandbox)", function()
            local order = sdk:Order(conf.product or "gems_100", conf.price or 600)
            say("Order %s created", order)
            sdk:Purchase(order)
        end)
    end
    add("Back", function()
        stop_listening()
        if notice ~= nil then notice:Close() end
        EngineObject.Destroy(panel)
        close()
    end)
    show_user()
    say("Escape opens the channel's exit dialog")
    platform.panel = panel
    platform.notice = function() return notice end
end

return platform
