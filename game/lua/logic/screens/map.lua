-- Map: a walkable town from the "map" bundle. A tap finds a path on the grid and the hero walks
-- it (turning at corners); the pet follows; the camera follows and stops at the map's edges; the
-- door reports its name and number; a visitor walks its own round; the windmill turns (a
-- skeletal animation).
local map = {}

local SCENE = "Map/MapScene.prefab"
local PANEL = "UI/Panels/Map/MapPanel.prefab"
-- The map stands apart from the title screen's own world scene.
local ORIGIN = { x = 1000, y = 0, z = 0 }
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
    local function say(text)
        status.Value = text
        Util.Log("map: " .. text)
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
            say(string.format("(%d, %d) is blocked", x, y))
            return
        end
        local path = ctrl:FindPath(x, y)
        if path.Count == 0 then
            say(string.format("No way to (%d, %d)", x, y))
            return
        end
        say(string.format("Walking to (%d, %d): %d turns", x, y, path.Count - 2))
        ctrl:MovePath(path)
    end
    hero.onEnterTrigger = function(name, number)
        say("At the " .. name .. " number " .. number)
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

    panel:Find("Bar/Back"):GetComponent("Button").OnClick:AddListener(function()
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

return map
