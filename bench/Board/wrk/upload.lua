-- Uploads by random players of a board of BENCH_PLAYERS players (the bench fills it first), random scores.
local players = tonumber(os.getenv("BENCH_PLAYERS") or "1000000")
local threads = 0

function setup(thread)
  threads = threads + 1
  thread:set("tid", threads)
end

function init(args)
  math.randomseed(tid * 7919 + os.time())
  wrk.method = "POST"
  wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
end

function request()
  local body = string.format("id=p%07d&mode_id=2&score=%d&play_time=100&platform=LinuxPlayer", math.random(0, players - 1), math.random(0, 150))
  return wrk.format(nil, "/Rank/Sable417/Sable417.php", nil, body)
end
