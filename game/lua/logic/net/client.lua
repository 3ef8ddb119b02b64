-- The connection to the game server: connects at start-up to the address that the configuration
-- gives ("GAMESERVER", host:port), logs in, keeps a heartbeat, sends and receives chat lines and
-- positions. Message bodies are protobuf (proto/game.proto, loaded from the Proto bundle).
-- Screens listen with client.listen(fn): fn(event, data) for "state", "welcome", "chat",
-- "joined", "left", "moved" and "error".
local pb = require "pb"

local client = {
    state = "idle",      -- idle, connecting, connected, online, disconnected, failed, timeout
    detail = "",
    name = nil,          -- the logged-in name
    session = nil,
    players = {},        -- session id -> { name, x, y, direction } of the other players online
}

local ENVELOPE = "kiln.game.Envelope"
local LOGIN_TIMEOUT = 8  -- seconds without an answer to a login before giving up
local HEARTBEAT = 5      -- seconds between heartbeats

local listeners = {}
local timers
local login_timer, heartbeat_timer, retry_timer
local loaded = false

local function emit(event, data)
    for _, fn in ipairs(listeners) do
        local ok, err = pcall(fn, event, data)
        if not ok then Util.LogError("net: a listener failed: " .. tostring(err)) end
    end
end

local function set_state(state, detail)
    client.state, client.detail = state, detail or ""
    Util.Log("net: " .. state .. (detail and detail ~= "" and (" (" .. detail .. ")") or ""))
    emit("state", state)
end

local function load_protocol()
    if loaded then return true end
    local asset = LuaHelper.GetAssetManager():LoadText("Proto/game.pb")
    if asset == nil then
        Util.LogError("net: the message descriptions Proto/game.pb are missing")
        return false
    end
    local ok, pos = pb.load(asset.Bytes)
    if not ok then
        Util.LogError("net: Proto/game.pb is not a descriptor set (bad at byte " .. tostring(pos) .. ")")
        return false
    end
    loaded = true
    return true
end

local function timer_manager()
    if timers == nil then timers = AppFacade.Instance.MainObject:GetComponent("TimerManager") end
    return timers
end

--- A timer calling fn every pass of the timer manager (one a second) until it is stopped.
local function every(seconds, fn)
    local info
    info = TimerInfo(function()
        if info.tick > 0 and info.tick % seconds == 0 then fn(info) end
    end)
    timer_manager():AddTimerEvent(info)
    return info
end

local function stop(info)
    if info ~= nil then timer_manager():RemoveTimerEvent(info) end
end

local function send(message)
    local net = LuaHelper.GetNetManager()
    if not net:IsConnected() then
        Util.LogWarning("net: not connected; nothing sent")
        return false
    end
    local buffer = ByteBuffer()
    buffer:WriteBuffer(pb.encode(ENVELOPE, message))
    net:SendMessage(buffer)
    return true
end

--- The "host", port of the game server from the configuration.
function client.address()
    local text = Config.Get("GAMESERVER")
    local host, port = text:match("^(.+):(%d+)$")
    return host, tonumber(port)
end

function client.listen(fn)
    listeners[#listeners + 1] = fn
    return fn
end

function client.unlisten(fn)
    for i, f in ipairs(listeners) do
        if f == fn then table.remove(listeners, i) return end
    end
end

--- Connects (again), forgetting any connection there was.
function client.connect()
    if not load_protocol() then
        set_state("failed", "no message descriptions")
        return
    end
    local host, port = client.address()
    if host == nil then
        set_state("failed", "no game server in the configuration")
        return
    end
    stop(login_timer)
    stop(retry_timer)
    client.name, client.session, client.players = nil, nil, {}
    set_state("connecting", host .. ":" .. port)
    LuaHelper.GetNetManager():Connect(host, port)
end

function client.disconnect()
    stop(heartbeat_timer)
    stop(login_timer)
    LuaHelper.GetNetManager():Disconnect()
    set_state("disconnected", "closed here")
end

--- Logs in; the welcome (or a time-out after 8 s) arrives through the listeners.
function client.login(name)
    if client.state ~= "connected" then
        emit("error", "not connected")
        return
    end
    if send({ login = { name = name } }) then
        stop(login_timer)
        login_timer = every(LOGIN_TIMEOUT, function(info)
            stop(info)
            if client.state == "connected" then
                LuaHelper.GetNetManager():Disconnect()
                set_state("timeout", "the server did not answer the login in " .. LOGIN_TIMEOUT .. " s")
            end
        end)
    end
end

function client.chat(text)
    if client.state ~= "online" then
        emit("error", "log in first")
        return
    end
    send({ chat = { text = text } })
end

--- Tells the server where the player stands (grid cell and facing 0 down, 1 left, 2 right, 3 up).
function client.move(x, y, direction)
    if client.state == "online" then send({ move = { x = x, y = y, direction = direction or 0 } }) end
end

local function player_of(p)
    return { name = p.name, x = p.x, y = p.y, direction = p.direction }
end

local handlers = {}

function handlers.welcome(w)
    stop(login_timer)
    client.name, client.session = w.name, w.session_id
    client.players = {}
    for _, p in ipairs(w.players or {}) do client.players[p.session_id] = player_of(p) end
    set_state("online", w.name)
    Util.Log("net: welcome " .. w.name .. ", session " .. w.session_id .. ", server time " .. w.server_time)
    emit("welcome", w)
    local auto = Config.Get("AUTOCHAT")
    if auto ~= "" then client.chat(auto) end
end

function handlers.chat_message(m)
    Util.Log("net: chat " .. m.name .. ": " .. m.text)
    emit("chat", m)
end

function handlers.player_joined(j)
    client.players[j.player.session_id] = player_of(j.player)
    Util.Log("net: " .. j.player.name .. " joined")
    emit("joined", j.player)
    -- An unattended client (AUTOCHAT) greets whoever comes in too.
    local auto = Config.Get("AUTOCHAT")
    if auto ~= "" then client.chat(auto) end
end

function handlers.player_left(l)
    client.players[l.session_id] = nil
    emit("left", l)
end

function handlers.player_moved(m)
    client.players[m.player.session_id] = player_of(m.player)
    emit("moved", m.player)
end

function handlers.heartbeat_reply() end

function handlers.error(e)
    Util.LogWarning("net: the server refused: " .. e.message)
    stop(login_timer)
    emit("error", e.message)
end

-- The shell calls these global functions, once per frame, for what the socket reported.
Network = Network or {}

function Network.OnConnected()
    set_state("connected")
    stop(heartbeat_timer)
    heartbeat_timer = every(HEARTBEAT, function()
        send({ heartbeat = { client_time = Util.GetTime() } })
    end)
    local auto = Config.Get("AUTOLOGIN")
    if auto ~= "" then client.login(auto) end
end

local function lost(state, detail)
    stop(heartbeat_timer)
    stop(login_timer)
    set_state(state, detail)
    -- Unattended clients (AUTOLOGIN) press Reconnect themselves every two seconds.
    if Config.Get("AUTOLOGIN") ~= "" then
        stop(retry_timer)
        retry_timer = every(2, function(info)
            stop(info)
            client.connect()
        end)
    end
end

function Network.OnConnectFailed()
    lost("failed", "no connection (refused, unreachable or timed out)")
end

function Network.OnDisconnected()
    lost("disconnected", "the server closed the connection")
end

function Network.OnException()
    lost("disconnected", "the connection broke")
end

function Network.OnMessage(body)
    local ok, message = pcall(pb.decode, ENVELOPE, body)
    if not ok then
        Util.LogError("net: a message that does not decode: " .. tostring(message))
        return
    end
    local handler = message.body and handlers[message.body]
    if handler then
        handler(message[message.body])
    else
        Util.LogWarning("net: an unexpected message: " .. tostring(message.body))
    end
end

--- A line for the connection state, as the title and online screens show it.
local function english(text, ...)
    return select("#", ...) > 0 and text:format(...) or text
end

--- The state in words: English, or through `tr` (lang_mgr.tr) in the player's language.
function client.describe(tr)
    tr = tr or english
    local s = client.state
    if s == "online" then return tr("Online as %s", client.name) end
    if s == "connected" then return tr("Connected, not logged in") end
    if s == "connecting" then return tr("Connecting to %s...", client.detail) end
    if s == "timeout" then return tr("Timed out: %s", client.detail) end
    if s == "failed" then return tr("Connection failed: %s", client.detail) end
    if s == "disconnected" then return tr("Disconnected: %s", client.detail) end
    return tr("Not connected")
end

return client
