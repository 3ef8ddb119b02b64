-- Map: a walkable town from the "map" bundle. A tap finds a path on the grid and the hero walks
-- it (turning at corners); the pet follows; the camera follows and stops at the map's edges; the
-- door reports its name and number; a visitor walks its own round; the windmill turns (a
-- skeletal animation); the wind blows (a looping sound) over the town's own tune. Online, the
-- hero's steps go to the game server and every other player on the server walks here too; an
-- unattended client (AUTOWALK set) walks to a random cell every few seconds.
local lang_mgr = require "logic.lang_mgr"
local sound = require "logic.sound"
local map = {}

local ok_net, client = pcall(require, "logic.net.client")
if not ok_net then client = nil end

local SCENE = "Map/MapScene.prefab"
local PANEL = "UI/Panels/Map/MapPanel.prefab"
-- The map stands apart from the title screen's own world scene.
local ORIGIN = { x = 1000, y = 0, z = 0 }
local WIND = "map_wind"
local MAP_MUSIC = "Audio/Music/title_2.ogg"
local VISITOR_ROUND = { { 12, 2 }, { 20, 2 }, { 20, 6 }, { 12, 6 } }

function map.show(close)
    local assets = LuaHelper.GetAssetManager()
    local layers = LuaHelper.GetLayerManager()
    local template = assets:LoadAsset(SCENE)
    local panelTemplate = assets:LoadAsset(PANEL)
    if template == nil or panelTemplate == nil then
        Util.LogError("map: the scene or its panel could not be loaded")
        close()
        return
    end
    local camera = Camera.Main
    local cameraAt = camera and camera.Transform.Position
    local cameraSize = camera and camera.OrthographicSize

    local root = template:Instantiate()
    root.Transform.LocalPosition = ORIGIN
    local panel = panelTemplate:Instantiate(layers.UIWindow.Node)
    local status = panel:Find("Bar/Status"):GetComponent("Text")
    lang_mgr.localise(panel)
    sound.attach(panel)
    -- The line under the map in the player's language; the log keeps it in English.
    local function say(text, ...)
        status.Value = lang_mgr.tr(text, ...)
        Util.Log("map: " .. (select("#", ...) > 0 and text:format(...) or text))
    end

    local ctrl = root:GetComponent("SceneController")
    local hero = root:Find("Hero"):GetComponent("MainCharacterAnimation")
    local pet = root:Find("Pet")
    local visitor = root:Find("Visitor"):GetComponent("PlayerCharacterAnimation")

    -- The controller takes the hero before it first runs (in the next frame).
    ctrl.mainCharacter = hero
    ctrl.speed = 3
    pet:GetComponent("CharacterFollower").leader = hero
    for _, node in ipairs({ hero.Node, pet, visitor.Node }) do ctrl:AddChr(node.Transform) end

    ctrl.onReady = function() say("Tap the map to walk") end
    ctrl.onClickScene = function(x, y)
        if ctrl:CheckBlock(x, y) then
            say("(%d, %d) is blocked", x, y)
            return
        end
        local path = ctrl:FindPath(x, y)
        if path.Count == 0 then
            say("No way to (%d, %d)", x, y)
            return
        end
        say("Walking to (%d, %d): %d turns", x, y, path.Count - 2)
        ctrl:MovePath(path)
    end
    hero.onEnterTrigger = function(name, number)
        say("At the %s number %s", name, number)
    end
    hero.onExitTrigger = function(name, number)
        Util.Log("map: left the " .. name .. " number " .. number)
    end
    hero.onStopStep = function(direction, at, time)
        Util.Log(string.format("map: stopped at (%.1f, %.1f) facing %d", at.x, at.y, direction))
    end

    -- Until another player's positions come from the game server, the visitor walks a round.
    local leg = 1
    local function walk()
        local from = VISITOR_ROUND[leg]
        leg = leg % #VISITOR_ROUND + 1
        local to = VISITOR_ROUND[leg]
        visitor:MovePath(ctrl:FindPathOther({ x = from[1], y = from[2] }, { x = to[1], y = to[2] }), 2)
    end
    visitor.onFinish = walk
    walk()

    Util.PlayDragonBones(root:Find("Windmill"))
    -- The wind over the town: a looping sound under the player's sound switch, for as long as the map is up.
    local audio = LuaHelper.GetAudioManager()
    if audio ~= nil then
        audio:PlayLoopSound(WIND, "Audio/Sound/wind.ogg")
        -- The town has a tune of its own; Back gives the title list its turn again.
        audio:PlayMusic(MAP_MUSIC)
    end

    local listener = map.go_online(root, ctrl, hero, visitor.Node, say)
    if Config.Get("AUTOWALK") ~= "" then map.walk_about(root, ctrl) end

    panel:Find("Bar/Back"):GetComponent("Button").OnClick:AddListener(function()
        if listener ~= nil then client.unlisten(listener) end
        if audio ~= nil then
            audio:StopLoopSound(WIND)
            audio:BackMusic()
        end
        EngineObject.Destroy(root)
        EngineObject.Destroy(panel)
        if camera ~= nil then
            camera.Transform.Position = cameraAt
            camera.OrthographicSize = cameraSize
        end
        close()
    end)
    map.root, map.controller, map.hero = root, ctrl, hero
end

--- Sends the hero's steps to the game server and shows the other players there as characters that
--- walk the grid to each position they report. Returns the client listener (nil offline).
function map.go_online(root, ctrl, hero, template, say)
    if client == nil then return nil end
    local others = {}
    local size = ctrl.size
    local function inside(x, y) return x >= 0 and y >= 0 and x < size.x and y < size.y end

    local facing = 0
    hero.onNextStep = function(from, to, time, mode)
        client.move(math.floor(to.x), math.floor(to.y), facing)
    end
    hero.onStopStep = function(direction, at, time)
        facing = direction
        client.move(math.floor(at.x), math.floor(at.y), direction)
        Util.Log(string.format("map: stopped at (%.1f, %.1f) facing %d", at.x, at.y, direction))
    end

    local function place(id, p)
        if not inside(p.x, p.y) then
            Util.LogWarning("map: " .. tostring(p.name) .. " is reported outside the map at " .. p.x .. ", " .. p.y)
            return
        end
        local chr = others[id]
        if chr == nil or isnull(chr) then
            local node = Node.Instantiate(template, root)
            node.Name = "Player " .. tostring(p.name)
            chr = node:GetComponent("PlayerCharacterAnimation")
            chr:Stop()
            chr.onFinish = nil
            chr.Position = { x = p.x, y = p.y, z = 0 }
            ctrl:AddChr(node.Transform)
            others[id] = chr
            say("%s is here", tostring(p.name))
            return
        end
        local at = chr.Position
        local ok, path = pcall(ctrl.FindPathOther, ctrl, { x = at.x, y = at.y }, { x = p.x, y = p.y })
        if ok and path.Count > 0 then chr:MovePath(path, 3) else chr.Position = { x = p.x, y = p.y, z = 0 } end
    end

    local function remove(id)
        local chr = others[id]
        others[id] = nil
        if chr ~= nil and not isnull(chr) then
            ctrl:RemoveChr(chr.Node.Transform)
            EngineObject.Destroy(chr.Node)
        end
    end

    local function login()
        if Config.Get("AUTOLOGIN") == "" then client.login("Walker" .. Util.RandomInt(100, 1000)) end
    end

    local listener = client.listen(function(event, data)
        if isnull(root) then return end
        if event == "state" and client.state == "connected" then
            login()
        elseif event == "welcome" then
            for id, p in pairs(client.players) do place(id, p) end
            say("Online as %s", data.name)
        elseif event == "joined" or event == "moved" then
            place(data.session_id, data)
        elseif event == "left" then
            remove(data.session_id)
        end
    end)
    for id, p in pairs(client.players) do place(id, p) end
    if client.state == "idle" then client.connect() elseif client.state == "connected" then login() end
    return listener
end

--- Walks the hero to a random open cell every three seconds (an unattended client).
function map.walk_about(root, ctrl)
    local size = ctrl.size
    local delay = UIDelayCall.Get(root)
    local function step()
        if isnull(root) then return end
        for _ = 1, 20 do
            local x, y = Util.RandomInt(1, size.x - 1), Util.RandomInt(1, size.y - 1)
            if not ctrl:CheckBlock(x, y) then
                local path = ctrl:FindPath(x, y)
                if path.Count > 0 then
                    Util.Log(string.format("map: walking about to (%d, %d)", x, y))
                    ctrl:MovePath(path)
                    break
                end
            end
        end
        delay = UIDelayCall.Get(root)
        delay.delayTime = 3
    end
    delay.onFinish = step
    delay.delayTime = 1
end

return map
