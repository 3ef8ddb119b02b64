-- Sounds of the UI: every button under a node clicks (once, however often the node is attached).
local sound = {}

local hooked = setmetatable({}, { __mode = "k" })

local function hook(button)
    if hooked[button] then return end
    hooked[button] = true
    button.OnClick:AddListener(function()
        local audio = LuaHelper.GetAudioManager()
        if audio ~= nil then audio:PlaySound(AudioManager.CLICK_SOUND, 1) end
    end)
end

--- Gives every button below (and on) the node the click sound.
function sound.attach(node)
    if node == nil then return end
    local button = node:GetComponent("Button")
    if button ~= nil then hook(button) end
    for i = 0, node.ChildCount - 1 do
        sound.attach(node:GetChild(i))
    end
end

return sound
