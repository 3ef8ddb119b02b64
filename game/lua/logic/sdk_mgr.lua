-- The receiver of the channel SDK adapter's messages: the shell calls sdk_mgr.message(kind, payload)
-- for "LOGIN_SUCCEED" (user id "," token), "SWITCH_ACCOUNT", "LOGOUT_SUCCEED", "LOGIN_FAILED",
-- "PAY_SUCCEED" (order id "," receipt), "PAY_FAILED" and "PAY_CANCEL" (order id).
sdk_mgr = sdk_mgr or { user_id = nil, token = nil, listeners = {} }

-- Calls listener(kind, payload) for every message until it is removed with the returned function.
function sdk_mgr.listen(listener)
    sdk_mgr.listeners[listener] = true
    return function() sdk_mgr.listeners[listener] = nil end
end

function sdk_mgr.message(kind, payload)
    if kind == "LOGIN_SUCCEED" or kind == "SWITCH_ACCOUNT" then
        local id, token = payload:match("^([^,]*),(.*)$")
        sdk_mgr.user_id, sdk_mgr.token = id, token
        Util.Log("sdk_mgr: user " .. tostring(id) .. (kind == "SWITCH_ACCOUNT" and " (switched)" or " logged in"))
    elseif kind == "LOGOUT_SUCCEED" then
        sdk_mgr.user_id, sdk_mgr.token = nil, nil
        Util.Log("sdk_mgr: logged out")
    else
        Util.Log("sdk_mgr: " .. kind .. " " .. (payload:match("^[^,]*") or ""))
    end
    for listener in pairs(sdk_mgr.listeners) do listener(kind, payload) end
end

return sdk_mgr
